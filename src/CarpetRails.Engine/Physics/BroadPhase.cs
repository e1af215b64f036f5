using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>Receives the colliders a ray may hit; <see cref="Best"/> lets the walk stop early.</summary>
internal interface IRayVisitor
{
    /// <summary>Distance of the nearest hit so far (or the ray's length); cells starting beyond it are skipped.</summary>
    float Best { get; }
    void Visit(Collider c);
}

/// <summary>
/// Uniform grid over the ground plane (x, z) holding the world boxes of the live colliders. The game's colliders
/// are spread over a carpet and only a few floors high, so a flat grid with the height checked per box keeps
/// contacts and ray casts close to linear in the number of colliders. Colliders much larger than the typical one
/// (the carpet itself) sit in a short list that every query checks, so they never flood the cells.
/// The physics world files only the colliders that moved or changed. Each cell keeps a few spare places, so a
/// collider that runs into other cells (a train along its track) moves over on its own; the cells are filed anew
/// (from the kept boxes, a pass over plain arrays) when a collider comes or goes, leaves the grid, or finds a cell full.
/// </summary>
internal sealed class BroadPhase
{
    // A collider wider than this many typical colliders goes to the short list.
    private const float LargeFactor = 8f;
    // Cells per ordinary collider at most, so memory and the cost of a rebuild stay linear.
    private const int CellsPerItem = 2;
    // Spare places per cell for colliders that move in; a rebuild costs a pass over every box, a spare place an int.
    private const int CellSpare = 4;

    public Collider[] Items = new Collider[64];
    public Bounds[] Boxes = new Bounds[64];
    // What the contact rules read, kept beside each box so a pass over many pairs stays in these arrays.
    public WorldShape[] Shapes = new WorldShape[64];
    public int[] Layers = new int[64];
    public bool[] Triggers = new bool[64];
    public Transform[] Roots = new Transform[64];
    public int Count;
    public bool HasGrid { get; private set; }

    private int[] _x0 = new int[64], _z0 = new int[64], _x1 = new int[64], _z1 = new int[64];
    private int[] _largeOrder = new int[64]; // place in the short list, -1 for an item filed in cells
    private int[] _large = new int[8];
    private int _largeCount;
    private int[] _cellStart = new int[1]; // first place of each cell's run in _cellItems; the run has room up to the next cell's start
    private int[] _cellCount = new int[1]; // places in use at the start of each run
    private float[] _cellMinY = new float[1], _cellMaxY = new float[1]; // height band of each cell's boxes
    private int[] _cellItems = new int[64];
    private int[] _mark = new int[64];
    private int _markStamp;
    private float _originX, _originZ, _cell = 1f, _invCell = 1f;
    private float _minY, _maxY; // height band of all filed boxes
    private int _nx, _nz;

    public int LargeCount => _largeCount;
    /// <summary>How often the cells were filed anew, for checks that moving colliders move over on their own.</summary>
    public int GridBuilds { get; private set; }
    public float CellSize => _cell;

    private static float Footprint(in Bounds b) => MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);

    /// <summary>Takes the world boxes of the live colliders; with <paramref name="grid"/> also files them into cells.</summary>
    public void Build(List<Collider> colliders, bool grid)
    {
        Count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            c.IndexSlot = -1;
            if (!c.IsLive) continue;
            if (Count == Items.Length) Grow(Count * 2);
            c.IndexSlot = Count;
            Items[Count] = c;
            File(Count);
            Count++;
        }
        for (int i = Count; i < Items.Length && Items[i] != null; i++)
        {
            Items[i] = null;
            Roots[i] = null;
        }
        HasGrid = grid;
        if (grid) BuildGrid();
    }

    /// <summary>The collider at this place moved: takes its new box and, if it left its cells, moves it to its new ones.</summary>
    public void Refresh(int slot)
    {
        File(slot);
        if (!HasGrid || _gridStale || _largeOrder[slot] >= 0) return;
        ref Bounds b = ref Boxes[slot];
        float pad = _cell * 1e-4f;
        bool inside = b.Min.X >= _originX && b.Min.Z >= _originZ && b.Max.X <= _originX + _nx * _cell && b.Max.Z <= _originZ + _nz * _cell;
        if (!inside || !float.IsFinite(b.Min.Y + b.Max.Y))
        {
            _gridStale = true;
            return;
        }
        int x0 = CellX(b.Min.X - pad), x1 = CellX(b.Max.X + pad), z0 = CellZ(b.Min.Z - pad), z1 = CellZ(b.Max.Z + pad);
        int ox0 = _x0[slot], ox1 = _x1[slot], oz0 = _z0[slot], oz1 = _z1[slot];
        if (x0 != ox0 || x1 != ox1 || z0 != oz0 || z1 != oz1)
        {
            // Out of the cells it left, into the ones it entered; a full cell files everything anew.
            for (int z = oz0; z <= oz1; z++)
                for (int x = ox0; x <= ox1; x++)
                    if (x < x0 || x > x1 || z < z0 || z > z1) TakeOut(z * _nx + x, slot);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (x >= ox0 && x <= ox1 && z >= oz0 && z <= oz1) continue;
                    int at = z * _nx + x;
                    if (_cellStart[at] + _cellCount[at] == _cellStart[at + 1])
                    {
                        _gridStale = true;
                        return;
                    }
                    _cellItems[_cellStart[at] + _cellCount[at]++] = slot;
                }
            }
            _x0[slot] = x0; _x1[slot] = x1; _z0[slot] = z0; _z1[slot] = z1;
        }
        // Its height bands may need to widen (a wider band costs nothing but a look).
        if (b.Min.Y < _minY) _minY = b.Min.Y;
        if (b.Max.Y > _maxY) _maxY = b.Max.Y;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int at = z * _nx + x;
                if (b.Min.Y < _cellMinY[at]) _cellMinY[at] = b.Min.Y;
                if (b.Max.Y > _cellMaxY[at]) _cellMaxY[at] = b.Max.Y;
            }
        }
    }

    private void TakeOut(int cell, int slot)
    {
        int start = _cellStart[cell], last = start + _cellCount[cell] - 1;
        for (int k = start; k <= last; k++)
        {
            if (_cellItems[k] != slot) continue;
            _cellItems[k] = _cellItems[last];
            _cellCount[cell]--;
            return;
        }
    }

    /// <summary>Files a collider that came on; the cells are filed anew at <see cref="FinishRefresh"/>.</summary>
    public void Add(Collider c)
    {
        if (Count == Items.Length) Grow(Count * 2);
        c.IndexSlot = Count;
        Items[Count] = c;
        File(Count);
        Count++;
        _gridStale = HasGrid;
    }

    /// <summary>Takes a collider out; the last one takes its place.</summary>
    public void Remove(Collider c)
    {
        int slot = c.IndexSlot, last = Count - 1;
        c.IndexSlot = -1;
        if (slot != last)
        {
            Collider moved = Items[last];
            Items[slot] = moved;
            Boxes[slot] = Boxes[last];
            Shapes[slot] = Shapes[last];
            Layers[slot] = Layers[last];
            Triggers[slot] = Triggers[last];
            Roots[slot] = Roots[last];
            moved.IndexSlot = slot;
        }
        Items[last] = null;
        Roots[last] = null;
        Count = last;
        _gridStale = HasGrid;
    }

    /// <summary>Whether the collider is filed here now.</summary>
    public bool Holds(Collider c) => c.IndexSlot >= 0 && c.IndexSlot < Count && Items[c.IndexSlot] == c;

    /// <summary>After a run of <see cref="Refresh"/>: files every box anew if one of them left its cells.</summary>
    public void FinishRefresh()
    {
        if (!_gridStale) return;
        BuildGrid();
    }

    private bool _gridStale;

    private void File(int slot)
    {
        Collider c = Items[slot];
        Shapes[slot] = c.Shape;
        Boxes[slot] = Shapes[slot].Bounds;
        Layers[slot] = c.GameObject.Layer;
        Triggers[slot] = c.IsTrigger;
        Roots[slot] = c.Transform.Root;
    }

    private void Grow(int size)
    {
        Array.Resize(ref Shapes, size);
        Array.Resize(ref Layers, size);
        Array.Resize(ref Triggers, size);
        Array.Resize(ref Roots, size);
        Array.Resize(ref Items, size);
        Array.Resize(ref Boxes, size);
        Array.Resize(ref _x0, size);
        Array.Resize(ref _z0, size);
        Array.Resize(ref _x1, size);
        Array.Resize(ref _z1, size);
        Array.Resize(ref _mark, size);
        Array.Resize(ref _largeOrder, size);
    }

    private void BuildGrid()
    {
        GridBuilds++;
        _gridStale = false;
        _largeCount = 0;
        _nx = _nz = 0;
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += Footprint(Boxes[i]);
        float limit = Count > 0 ? (float)(sum / Count) * LargeFactor : 0f;

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        double ordinarySum = 0;
        int ordinary = 0;
        for (int i = 0; i < Count; i++)
        {
            ref Bounds b = ref Boxes[i];
            float f = Footprint(b);
            _largeOrder[i] = -1;
            // Boxes with a non-finite corner cannot be filed; the short list still gives them an exact check.
            if ((f > limit && f > 0f) || !float.IsFinite(b.Min.X + b.Max.X + b.Min.Z + b.Max.Z + f))
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
                _largeOrder[i] = _largeCount;
                _large[_largeCount++] = i;
                continue;
            }
            ordinarySum += f;
            ordinary++;
            minX = MathF.Min(minX, b.Min.X); maxX = MathF.Max(maxX, b.Max.X);
            minZ = MathF.Min(minZ, b.Min.Z); maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        if (ordinary == 0) return;

        // A margin of one typical collider, so a car running along the outermost track does not leave the grid
        // (and have everything filed anew) each time it swings a little past the boxes it was built around.
        float typical = (float)(ordinarySum / ordinary);
        minX -= typical; minZ -= typical; maxX += typical; maxZ += typical;
        float w = maxX - minX, h = maxZ - minZ;
        float cell = MathF.Max(typical, 1e-3f);
        long maxCells = (long)CellsPerItem * ordinary + 16;
        cell = MathF.Max(cell, MathF.Sqrt(w * h / maxCells));
        while ((long)((int)(w / cell) + 1) * ((int)(h / cell) + 1) > maxCells) cell *= 1.25f;
        _cell = cell;
        _invCell = 1f / cell;
        _originX = minX;
        _originZ = minZ;
        _nx = (int)(w * _invCell) + 1;
        _nz = (int)(h * _invCell) + 1;
        int cells = _nx * _nz;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
            _cellCount = new int[cells];
            _cellMinY = new float[cells];
            _cellMaxY = new float[cells];
        }
        else Array.Clear(_cellCount, 0, cells);
        Array.Fill(_cellMinY, float.PositiveInfinity, 0, cells);
        Array.Fill(_cellMaxY, float.NegativeInfinity, 0, cells);
        _minY = float.PositiveInfinity;
        _maxY = float.NegativeInfinity;

        // A little padding, so a ray that starts right on a cell border never misses a box across it.
        float pad = cell * 1e-4f;
        int entries = 0;
        for (int i = 0; i < Count; i++)
        {
            if (_largeOrder[i] >= 0) continue;
            ref Bounds b = ref Boxes[i];
            int x0 = CellX(b.Min.X - pad), x1 = CellX(b.Max.X + pad), z0 = CellZ(b.Min.Z - pad), z1 = CellZ(b.Max.Z + pad);
            _x0[i] = x0; _x1[i] = x1; _z0[i] = z0; _z1[i] = z1;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    _cellCount[z * _nx + x]++;
            entries += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        _cellStart[0] = 0;
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] = _cellStart[c] + _cellCount[c] + CellSpare;
            _cellCount[c] = 0;
        }
        entries += cells * CellSpare;
        if (_cellItems.Length < entries) _cellItems = new int[Math.Max(entries, _cellItems.Length * 2)];
        for (int i = 0; i < Count; i++)
        {
            if (_largeOrder[i] >= 0) continue;
            float lo = Boxes[i].Min.Y, hi = Boxes[i].Max.Y;
            if (lo < _minY) _minY = lo;
            if (hi > _maxY) _maxY = hi;
            for (int z = _z0[i]; z <= _z1[i]; z++)
            {
                for (int x = _x0[i]; x <= _x1[i]; x++)
                {
                    int at = z * _nx + x;
                    _cellItems[_cellStart[at] + _cellCount[at]++] = i;
                    if (lo < _cellMinY[at]) _cellMinY[at] = lo;
                    if (hi > _cellMaxY[at]) _cellMaxY[at] = hi;
                }
            }
        }
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) * _invCell), 0, _nx - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) * _invCell), 0, _nz - 1);

    // ----- contact candidates

    /// <summary>Every pair of items whose boxes overlap, each once, lower index first.</summary>
    public void CollectPairs(List<(int, int)> pairs)
    {
        for (int cz = 0; cz < _nz; cz++)
        {
            for (int cx = 0; cx < _nx; cx++)
            {
                int cell = cz * _nx + cx, start = _cellStart[cell], end = start + _cellCount[cell];
                for (int a = start; a < end - 1; a++)
                {
                    int i = _cellItems[a];
                    ref Bounds bi = ref Boxes[i];
                    for (int b = a + 1; b < end; b++)
                    {
                        int j = _cellItems[b];
                        // Two boxes sharing several cells are reported only in the first cell they share.
                        if (Math.Max(_x0[i], _x0[j]) != cx || Math.Max(_z0[i], _z0[j]) != cz) continue;
                        if (!bi.Intersects(Boxes[j])) continue;
                        pairs.Add(i < j ? (i, j) : (j, i));
                    }
                }
            }
        }
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            ref Bounds bi = ref Boxes[i];
            for (int j = 0; j < Count; j++)
            {
                // Two large ones pair up once, when the earlier of them is at hand.
                if (j == i || (_largeOrder[j] >= 0 && _largeOrder[j] < l)) continue;
                if (bi.Intersects(Boxes[j])) pairs.Add(i < j ? (i, j) : (j, i));
            }
        }
    }

    /// <summary>The plain all-pairs search over the same boxes, for comparison and checks.</summary>
    public void CollectAllPairs(List<(int, int)> pairs)
    {
        for (int i = 0; i < Count; i++)
        {
            ref Bounds bi = ref Boxes[i];
            for (int j = i + 1; j < Count; j++)
                if (bi.Intersects(Boxes[j])) pairs.Add((i, j));
        }
    }

    // ----- region and ray queries

    private int NextMark()
    {
        if (++_markStamp == int.MaxValue)
        {
            Array.Clear(_mark);
            _markStamp = 1;
        }
        return _markStamp;
    }

    /// <summary>The items whose boxes overlap a box, each once.</summary>
    public void Query(in Bounds box, List<Collider> into)
    {
        for (int l = 0; l < _largeCount; l++)
            if (Boxes[_large[l]].Intersects(box)) into.Add(Items[_large[l]]);
        if (_nx == 0) return;
        if (box.Max.X < _originX || box.Max.Z < _originZ || box.Min.X > _originX + _nx * _cell || box.Min.Z > _originZ + _nz * _cell) return;
        int stamp = NextMark();
        int x0 = CellX(box.Min.X), x1 = CellX(box.Max.X), z0 = CellZ(box.Min.Z), z1 = CellZ(box.Max.Z);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _nx + x;
                for (int k = _cellStart[cell], end = k + _cellCount[cell]; k < end; k++)
                {
                    int i = _cellItems[k];
                    if (_mark[i] == stamp) continue;
                    _mark[i] = stamp;
                    if (Boxes[i].Intersects(box)) into.Add(Items[i]);
                }
            }
        }
    }

    /// <summary>
    /// Walks the cells under the ray in order from its origin and hands their colliders to the visitor, each once.
    /// The walk ends when the nearest hit found lies before the next cell, or at the ray's end.
    /// </summary>
    public void Raycast<T>(Ray ray, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        for (int l = 0; l < _largeCount; l++) visitor.Visit(Items[_large[l]]);
        if (_nx == 0) return;

        Vector3 o = ray.Origin, d = ray.Direction;
        float gx0 = _originX, gz0 = _originZ, gx1 = _originX + _nx * _cell, gz1 = _originZ + _nz * _cell;
        float t0 = 0f, t1 = MathF.Min(maxDistance, visitor.Best);
        // Only the stretch of the ray within the grid and within the height band of its boxes can meet them.
        if (!Clip(o.X, d.X, gx0, gx1, ref t0, ref t1) || !Clip(o.Z, d.Z, gz0, gz1, ref t0, ref t1)
            || !Clip(o.Y, d.Y, _minY - Slack, _maxY + Slack, ref t0, ref t1)) return;

        float px = o.X + d.X * t0, pz = o.Z + d.Z * t0;
        int cx = CellX(px), cz = CellZ(pz);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : (_originX + (cx + (stepX > 0 ? 1 : 0)) * _cell - o.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : (_originZ + (cz + (stepZ > 0 ? 1 : 0)) * _cell - o.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : _cell / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : _cell / MathF.Abs(d.Z);

        int stamp = NextMark();
        float enter = t0;
        for (int guard = _nx + _nz + 2; guard >= 0; guard--)
        {
            int cell = cz * _nx + cx;
            float leave = MathF.Min(MathF.Min(nextX, nextZ), MathF.Min(t1, visitor.Best));
            // Skip a cell whose boxes all lie above or below the ray's stretch over it (a camera ray high over the carpet).
            float ya = o.Y + d.Y * enter, yb = o.Y + d.Y * leave;
            if (MathF.Max(ya, yb) >= _cellMinY[cell] - Slack && MathF.Min(ya, yb) <= _cellMaxY[cell] + Slack)
            {
                for (int k = _cellStart[cell], end = k + _cellCount[cell]; k < end; k++)
                {
                    int i = _cellItems[k];
                    if (_mark[i] == stamp) continue;
                    _mark[i] = stamp;
                    if (RayMeetsBox(Boxes[i], o, d, visitor.Best)) visitor.Visit(Items[i]);
                }
            }
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            // Whatever lies in later cells is hit no nearer than where the ray leaves this one.
            if (visitor.Best < exit || exit >= t1) return;
            enter = exit;
            if (nextX < nextZ)
            {
                cx += stepX;
                if (cx < 0 || cx >= _nx) return;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                if (cz < 0 || cz >= _nz) return;
                nextZ += deltaZ;
            }
        }
    }

    // Box tests before the exact ones are widened a little, so rounding never hides a hit the exact test finds.
    private const float Slack = 1e-3f;

    private static bool RayMeetsBox(in Bounds b, Vector3 o, Vector3 d, float length)
    {
        float t0 = 0f, t1 = length + Slack;
        return Clip(o.X, d.X, b.Min.X - Slack, b.Max.X + Slack, ref t0, ref t1)
            && Clip(o.Y, d.Y, b.Min.Y - Slack, b.Max.Y + Slack, ref t0, ref t1)
            && Clip(o.Z, d.Z, b.Min.Z - Slack, b.Max.Z + Slack, ref t0, ref t1);
    }

    /// <summary>Narrows [t0, t1] to the part of the ray within [lo, hi] on one axis.</summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= lo && o <= hi && t0 <= t1;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
