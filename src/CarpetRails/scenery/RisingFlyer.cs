using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>
/// The motion balloons and fire balloons share: rise to a height of their own, then wander slowly above the
/// carpet, changing direction now and then.
/// </summary>
public abstract class RisingFlyer : InteractiveContent
{
    public PlayGround playGround;
    public float X;
    public float Z;
    public float verticalVelocity;
    public float minVerticalVelocity;
    public float maxVerticalVelocity;
    public float minMaxHeight;
    public float maxMaxHeight;
    public float maxHeight;
    public float horizontalVelocity;
    public float minHorizontalVelocity;
    public float maxHorizontalVelocity;
    /// <summary>Engine time of the last change of direction.</summary>
    public float lastDirectionChangeTime;
    public float directionChangeInterval;
    public Vector3 pos;

    protected override void Start()
    {
        maxHeight = Engine.Random.Range(minMaxHeight, maxMaxHeight);
        verticalVelocity = Engine.Random.Range(minVerticalVelocity, maxVerticalVelocity);
        horizontalVelocity = Engine.Random.Range(minHorizontalVelocity, maxHorizontalVelocity);
        pos = Transform.Position;
    }

    protected override void Update()
    {
        float t = Time.time, dt = Time.deltaTime;
        if (pos.Y < maxHeight)
        {
            // Out over the edge is fine while climbing; the carpet pulls it back once it wanders.
            if (t - lastDirectionChangeTime > directionChangeInterval) ChangeDirection(t, 1f);
            pos += new Vector3(X * horizontalVelocity * dt, verticalVelocity * dt, horizontalVelocity * Z * dt);
        }
        else
        {
            if (t - lastDirectionChangeTime > directionChangeInterval) ChangeDirection(t, 0.5f);
            if (playGround != null)
            {
                pos.X = Mathf.Clamp(pos.X, playGround.minX, playGround.maxX);
                pos.Z = Mathf.Clamp(pos.Z, playGround.minZ, playGround.maxZ);
            }
            pos.X += X * horizontalVelocity * dt;
            pos.Z += horizontalVelocity * Z * dt;
        }
        Transform.Position = pos;
    }

    private void ChangeDirection(float now, float reach)
    {
        lastDirectionChangeTime = now;
        X = Engine.Random.Range(-reach, reach);
        Z = Engine.Random.Range(-reach, reach);
    }
}
