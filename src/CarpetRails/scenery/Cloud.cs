/*
 * Moves a cloud by keeping its position in pos and writing it to the transform each frame, so a
 * move made to the transform elsewhere is overwritten. InteractivesManager supplies the carpet and
 * the shared X and Z; without a carpet the cloud stands still.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>Drifts at a fixed height in the direction shared by all clouds, wrapping around the carpet's edges.</summary>
public class Cloud : InteractiveContent
{
    public PlayGround playGround;
    public float X;
    public float Z;
    public Mesh[] clouds;
    public MeshRenderer meshFilter;
    public float horizontalVelocity;
    public float minHorizontalVelocity;
    public float maxHorizontalVelocity;
    public Vector3 pos;

    protected override void Start()
    {
        if (clouds != null && clouds.Length > 0 && meshFilter != null)
            meshFilter.Mesh = clouds[Engine.Random.Range(0, clouds.Length)];
        horizontalVelocity = Engine.Random.Range(minHorizontalVelocity, maxHorizontalVelocity);
        pos = Transform.Position;
    }

    protected override void Update()
    {
        if (playGround == null) return;
        float dt = Time.deltaTime;
        pos.X += X * horizontalVelocity * dt;
        pos.Z += horizontalVelocity * Z * dt;
        pos.X = Mathf.Clamp(pos.X, playGround.minX, playGround.maxX);
        pos.Z = Mathf.Clamp(pos.Z, playGround.minZ, playGround.maxZ);
        // The clamp above puts an overshoot exactly on the bound, which is why an equality test
        // works here. With bounds -10 and 10, a step from -9.95 to -10.05 is clamped to -10 and
        // moved to 10.
        if (pos.X == playGround.minX) pos.X = playGround.maxX;
        else if (pos.X == playGround.maxX) pos.X = playGround.minX;
        if (pos.Z == playGround.minZ) pos.Z = playGround.maxZ;
        else if (pos.Z == playGround.maxZ) pos.Z = playGround.minZ;
        Transform.Position = pos;
    }

    public override void Interact() => Log.Info("Baloon overrided interraction");
}
