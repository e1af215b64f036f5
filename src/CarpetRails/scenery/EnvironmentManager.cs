using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>
/// Keeps the list of every scenery object of the scene (the scene saver walks it), makes new ones for the
/// item bar and turns them a quarter at a time.
/// </summary>
public class EnvironmentManager : Component
{
    public List<EnvironmentObject> environments = new();
    /// <summary>Degrees of one turn of the rotate button.</summary>
    public float rotateAngle = 90f;

    protected override void Start()
    {
        // A replayed scene made its scenery before this moment; it is listed here with the rest.
        foreach (EnvironmentObject e in Objects.FindObjectsOfType<EnvironmentObject>())
            if (!environments.Contains(e)) environments.Add(e);
    }

    /// <summary>A new copy of the template, paid <paramref name="_cost"/>, following the pointer until dropped.</summary>
    public void CreateEnvironmentObject(Template env, int _cost)
    {
        EnvironmentObject e = Objects.Instantiate(env).GetComponent<EnvironmentObject>();
        if (e == null)
        {
            Log.Error("Scenery template without an EnvironmentObject: " + env);
            return;
        }
        e.cost = _cost;
        e.creationTime = Time.time;
        AddEnv(e);
        e.StartPlacing();
    }

    /// <summary>One step about the object's own upright axis; fixed scenery keeps its heading.</summary>
    public void RotateEnv(EnvironmentObject e)
    {
        if (e.isStatic) return;
        e.Transform.RotateAround(e.Transform.Position, e.Transform.Up, rotateAngle);
    }

    public void AddEnv(EnvironmentObject e) => environments.Add(e);

    public void RemoveEnv(EnvironmentObject e) => environments.Remove(e);

    /// <summary>The live list itself, not a copy.</summary>
    public List<EnvironmentObject> GetEnvironments() => environments;
}
