namespace CarpetRails.Engine;

public sealed partial class PhysicsWorld
{
    // Plain all-pairs search; a spatial index can replace these two without touching the rules above.
    private IEnumerable<(Collider, Collider)> CandidatePairs()
    {
        var live = new List<(Collider c, Bounds b)>();
        foreach (Collider c in _colliders)
            if (c.IsLive) live.Add((c, c.WorldBounds));
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
                if (live[i].b.Intersects(live[j].b)) yield return (live[i].c, live[j].c);
    }

    private IEnumerable<Collider> RayCandidates(Ray ray, float maxDistance) => _colliders;
}
