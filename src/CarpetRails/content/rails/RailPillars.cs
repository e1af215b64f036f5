using CarpetRails.Engine;

namespace CarpetRails.Content.Rails;

/// <summary>Stretches a raised piece's pillars from the track down to the carpet, whatever floor the piece is laid on.</summary>
public class RailPillars : Component
{
    public Transform[] pillars = System.Array.Empty<Transform>();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        foreach (Transform p in pillars)
        {
            // The pillar mesh is one unit tall below its object; a pillar on the carpet shrinks to nothing.
            float height = MathF.Max(0.001f, p.Position.Y);
            p.LocalScale = new System.Numerics.Vector3(1f, height, 1f);
        }
    }
}
