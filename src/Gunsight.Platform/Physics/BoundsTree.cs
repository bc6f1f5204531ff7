using System.Numerics;

namespace Gunsight.Platform.Physics;

/// <summary>Receives the leaves a ray reaches, nearest box first; returns the new clip distance.</summary>
internal interface IRayVisitor
{
    float Visit(Collider item, float maxDistance);
}

/// <summary>
/// A dynamic bounding-volume tree over the colliders' world boxes. Leaves hold boxes enlarged
/// by a margin, so a collider that moves a little stays in its leaf; one that leaves it is
/// removed and inserted again. The tree is kept balanced by rotations as it is built.
/// </summary>
internal sealed class BoundsTree
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent;   // also the free-list link
        public int Left, Right;
        public int Height;   // 0 for a leaf, -1 when free
        public Collider? Item;
        public readonly bool IsLeaf => Left < 0;
    }

    private Node[] _nodes = new Node[64];
    private int _root = -1;
    private int _free = -1;
    private int _used;
    private int[] _stack = new int[128];

    public int Count { get; private set; }

    /// <summary>The margin added around each leaf's box.</summary>
    public float Margin { get; set; } = 0.5f;

    public int Height => _root < 0 ? 0 : _nodes[_root].Height;

    public int Insert(Collider item, Vector3 min, Vector3 max)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = min - new Vector3(Margin);
        n.Max = max + new Vector3(Margin);
        n.Item = item;
        n.Height = 0;
        n.Left = n.Right = -1;
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        FreeNode(leaf);
        Count--;
    }

    /// <summary>
    /// Updates a leaf for a new tight box; returns the (possibly new) leaf index. A leaf that has
    /// to be rebuilt is stretched ahead along <paramref name="displacement"/> (the last move), so a
    /// collider that keeps moving the same way rebuilds its leaf less often.
    /// </summary>
    public int Move(int leaf, Vector3 min, Vector3 max, Vector3 displacement)
    {
        ref var n = ref _nodes[leaf];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
            return leaf;
        var item = n.Item!;
        Remove(leaf);
        var ahead = Vector3.Clamp(displacement * 4f, new Vector3(-4 * Margin), new Vector3(4 * Margin));
        return Insert(item, min + Vector3.Min(ahead, Vector3.Zero), max + Vector3.Max(ahead, Vector3.Zero));
    }

    public void Clear()
    {
        for (int i = 0; i < _used; i++) _nodes[i].Item = null;
        _root = -1;
        _free = -1;
        _used = 0;
        Count = 0;
    }

    // ---------- queries ----------

    /// <summary>Adds to <paramref name="results"/> the items whose leaf box overlaps the given box.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        // PERF: explicit stack of indices, no recursion, no allocation.
        if (_root < 0) return;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int i = _stack[--sp];
            ref var n = ref _nodes[i];
            if (!Geometry.BoundsOverlap(n.Min, n.Max, min, max)) continue;
            if (n.IsLeaf) { results.Add(n.Item!); continue; }
            EnsureStack(sp + 2);
            _stack[sp++] = n.Left;
            _stack[sp++] = n.Right;
        }
    }

    /// <summary>Walks the leaves a ray reaches within <paramref name="maxDistance"/>, nearer boxes first.</summary>
    public float Raycast<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        // PERF: generic struct visitor (no boxing, no delegate), explicit stack.
        if (_root < 0) return maxDistance;
        // A miss enters at +infinity: keep the clip finite so a miss never passes "<= maxDistance".
        if (maxDistance > float.MaxValue) maxDistance = float.MaxValue;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        if (EntryDistance(_root, origin, dir, inv) > maxDistance) return maxDistance;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int i = _stack[--sp];
            ref var n = ref _nodes[i];
            if (n.IsLeaf)
            {
                if (EntryDistance(i, origin, dir, inv) <= maxDistance) maxDistance = visitor.Visit(n.Item!, maxDistance);
                continue;
            }
            float tl = EntryDistance(n.Left, origin, dir, inv);
            float tr = EntryDistance(n.Right, origin, dir, inv);
            EnsureStack(sp + 2);
            // The nearer child goes on top so it is visited first and can clip the farther one.
            if (tl <= tr)
            {
                if (tr <= maxDistance) _stack[sp++] = n.Right;
                if (tl <= maxDistance) _stack[sp++] = n.Left;
            }
            else
            {
                if (tl <= maxDistance) _stack[sp++] = n.Left;
                if (tr <= maxDistance) _stack[sp++] = n.Right;
            }
        }
        return maxDistance;
    }

    /// <summary>The distance at which a ray enters a node's box (0 from inside), or +infinity.</summary>
    private float EntryDistance(int i, Vector3 o, Vector3 d, Vector3 inv)
    {
        ref var n = ref _nodes[i];
        float tmin = 0, tmax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, inv.X, n.Min.X, n.Max.X, ref tmin, ref tmax)) return float.PositiveInfinity;
        if (!Slab(o.Y, d.Y, inv.Y, n.Min.Y, n.Max.Y, ref tmin, ref tmax)) return float.PositiveInfinity;
        if (!Slab(o.Z, d.Z, inv.Z, n.Min.Z, n.Max.Z, ref tmin, ref tmax)) return float.PositiveInfinity;
        return tmin;
    }

    private static bool Slab(float o, float d, float inv, float min, float max, ref float tmin, ref float tmax)
    {
        if (d == 0) return o >= min && o <= max;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    // ---------- structure ----------

    private void EnsureStack(int size)
    {
        if (size > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
    }

    private int Allocate()
    {
        if (_free >= 0)
        {
            int i = _free;
            _free = _nodes[i].Parent;
            _nodes[i].Parent = -1;
            return i;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int k = _used++;
        _nodes[k] = new Node { Parent = -1, Left = -1, Right = -1 };
        return k;
    }

    private void FreeNode(int i)
    {
        ref var n = ref _nodes[i];
        n.Item = null;
        n.Height = -1;
        n.Left = n.Right = -1;
        n.Parent = _free;
        _free = i;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root < 0)
        {
            _root = leaf;
            _nodes[leaf].Parent = -1;
            return;
        }
        var lmin = _nodes[leaf].Min;
        var lmax = _nodes[leaf].Max;

        // Descend towards the sibling that grows the tree's surface the least.
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float cost = 2 * combined;
            float inheritance = 2 * (combined - area);
            float cost1 = ChildCost(n.Left, lmin, lmax) + inheritance;
            float cost2 = ChildCost(n.Right, lmin, lmax) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? n.Left : n.Right;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        ref var np = ref _nodes[newParent];
        np.Parent = oldParent;
        np.Item = null;
        np.Min = Vector3.Min(_nodes[sibling].Min, lmin);
        np.Max = Vector3.Max(_nodes[sibling].Max, lmax);
        np.Height = _nodes[sibling].Height + 1;
        np.Left = sibling;
        np.Right = leaf;
        if (oldParent >= 0)
        {
            if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = newParent;
            else _nodes[oldParent].Right = newParent;
        }
        else _root = newParent;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;

        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref var c = ref _nodes[child];
        float grown = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? grown : grown - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = -1;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand >= 0)
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
            else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            FreeNode(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = -1;
            FreeNode(parent);
        }
    }

    /// <summary>Walks up from a node, balancing and recomputing boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var l = ref _nodes[n.Left];
            ref var r = ref _nodes[n.Right];
            n.Height = 1 + Math.Max(l.Height, r.Height);
            n.Min = Vector3.Min(l.Min, r.Min);
            n.Max = Vector3.Max(l.Max, r.Max);
            index = n.Parent;
        }
    }

    /// <summary>Rotates a node's taller grandchild up when its children differ in height by more than one.</summary>
    private int Balance(int iA)
    {
        ref var a = ref _nodes[iA];
        if (a.IsLeaf || a.Height < 2) return iA;
        int iB = a.Left, iC = a.Right;
        ref var b = ref _nodes[iB];
        ref var c = ref _nodes[iC];
        int balance = c.Height - b.Height;

        if (balance > 1)
        {
            int iF = c.Left, iG = c.Right;
            ref var f = ref _nodes[iF];
            ref var g = ref _nodes[iG];
            c.Left = iA;
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            if (f.Height > g.Height)
            {
                c.Right = iF;
                a.Right = iG;
                g.Parent = iA;
                a.Min = Vector3.Min(b.Min, g.Min); a.Max = Vector3.Max(b.Max, g.Max);
                c.Min = Vector3.Min(a.Min, f.Min); c.Max = Vector3.Max(a.Max, f.Max);
                a.Height = 1 + Math.Max(b.Height, g.Height);
                c.Height = 1 + Math.Max(a.Height, f.Height);
            }
            else
            {
                c.Right = iG;
                a.Right = iF;
                f.Parent = iA;
                a.Min = Vector3.Min(b.Min, f.Min); a.Max = Vector3.Max(b.Max, f.Max);
                c.Min = Vector3.Min(a.Min, g.Min); c.Max = Vector3.Max(a.Max, g.Max);
                a.Height = 1 + Math.Max(b.Height, f.Height);
                c.Height = 1 + Math.Max(a.Height, g.Height);
            }
            return iC;
        }

        if (balance < -1)
        {
            int iD = b.Left, iE = b.Right;
            ref var d = ref _nodes[iD];
            ref var e = ref _nodes[iE];
            b.Left = iA;
            b.Parent = a.Parent;
            a.Parent = iB;
            ReplaceChild(b.Parent, iA, iB);
            if (d.Height > e.Height)
            {
                b.Right = iD;
                a.Left = iE;
                e.Parent = iA;
                a.Min = Vector3.Min(c.Min, e.Min); a.Max = Vector3.Max(c.Max, e.Max);
                b.Min = Vector3.Min(a.Min, d.Min); b.Max = Vector3.Max(a.Max, d.Max);
                a.Height = 1 + Math.Max(c.Height, e.Height);
                b.Height = 1 + Math.Max(a.Height, d.Height);
            }
            else
            {
                b.Right = iE;
                a.Left = iD;
                d.Parent = iA;
                a.Min = Vector3.Min(c.Min, d.Min); a.Max = Vector3.Max(c.Max, d.Max);
                b.Min = Vector3.Min(a.Min, e.Min); b.Max = Vector3.Max(a.Max, e.Max);
                a.Height = 1 + Math.Max(c.Height, d.Height);
                b.Height = 1 + Math.Max(a.Height, e.Height);
            }
            return iB;
        }
        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        if (parent < 0) { _root = newChild; return; }
        if (_nodes[parent].Left == oldChild) _nodes[parent].Left = newChild;
        else _nodes[parent].Right = newChild;
    }

    /// <summary>Checks the tree's structure (for tests): parents, heights and enclosing boxes.</summary>
    internal bool Validate()
    {
        if (_root < 0) return Count == 0;
        if (_nodes[_root].Parent != -1) return false;
        int leaves = 0;
        bool ok = ValidateNode(_root, ref leaves);
        return ok && leaves == Count;
    }

    private bool ValidateNode(int i, ref int leaves)
    {
        ref var n = ref _nodes[i];
        if (n.IsLeaf) { leaves++; return n.Height == 0 && n.Item != null; }
        ref var l = ref _nodes[n.Left];
        ref var r = ref _nodes[n.Right];
        if (l.Parent != i || r.Parent != i) return false;
        if (n.Height != 1 + Math.Max(l.Height, r.Height)) return false;
        if (n.Min != Vector3.Min(l.Min, r.Min) || n.Max != Vector3.Max(l.Max, r.Max)) return false;
        return ValidateNode(n.Left, ref leaves) && ValidateNode(n.Right, ref leaves);
    }
}
