using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Trains;

/// <summary>Something that travels along a spline with a position t in 0..1.</summary>
public abstract class BezierWalker : Component
{
    /// <summary>Extra data read as a rotation: both values taken as quaternions, interpolated normalised, factor unclamped.</summary>
    public static ExtraDataLerpFunction extraDataLerpAsQuaternionFunction = (a, b, t) =>
        (ExtraData)Quaternion.Lerp((Quaternion)a, (Quaternion)b, t);

    public abstract BezierSpline Spline { get; }
    public abstract bool MovingForward { get; }
    public abstract float NormalizedT { get; set; }
    public abstract void Execute(float deltaTime);
}
