using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tervalor.Engine.Physics;

/// <summary>
/// Aether's broad phase with one box tree per layer. A moved proxy looks for partners only in the trees of the
/// layers it collides with, and triggers (whose pairs the engine finds itself) never look at all. With one tree for
/// everything, a heap of ragdolls or a column of machines of one side, whose layers never meet, made a pair for
/// every two overlapping boxes on every step and sorted them: tens of thousands of pairs a step that the contact
/// filter then threw away. Queries and rays still see every tree.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int LayerTrees = 32;
    private const int MixedTree = LayerTrees; // several categories on one fixture: every mover looks here
    private const int QuietTree = LayerTrees + 1; // triggers and fixtures without a category: never paired
    private const int NoTree = -1;

    private struct Slot
    {
        public FixtureProxy Proxy;
        public AABB Box;
        public int Tree;
        public int Node;
        public bool Live;
        public bool Moved;
    }

    private readonly DynamicTree<int>[] trees = new DynamicTree<int>[QuietTree + 1];
    private readonly int[] treeCounts = new int[QuietTree + 1];
    private Slot[] slots = new Slot[256];
    private int slotCount;
    private readonly Stack<int> free = new();
    private int[] moves = new int[128];
    private int moveCount;
    private (int A, int B)[] pairs = new (int, int)[256];
    private int pairCount;

    // The running query's mover and its filter (the tree callbacks have no state argument).
    private int queryId;
    private Category queryCategories;
    private Category queryMask;
    private int queryTree;
    private readonly BroadPhaseQueryCallback pairQuery;
    private readonly BroadPhaseQueryCallback[] userQueries = new BroadPhaseQueryCallback[QuietTree + 1];
    private readonly BroadPhaseRayCastCallback[] userRays = new BroadPhaseRayCastCallback[QuietTree + 1];
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRay;
    private float rayLimit;
    private bool rayStopped;

    public LayeredBroadPhase()
    {
        for (var i = 0; i < trees.Length; i++)
        {
            trees[i] = new DynamicTree<int>();
            var tree = i;
            userQueries[i] = node => userQuery!(trees[tree].GetUserData(node));
            userRays[i] = (ref RayCastInput input, int node) => Ray(ref input, trees[tree].GetUserData(node));
        }
        pairQuery = PairCallback;
    }

    public int ProxyCount { get; private set; }

    /// <summary>Pairs handed to the contact manager since the world was made (for diagnostics).</summary>
    public long PairsFound { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = free.Count > 0 ? free.Pop() : slotCount++;
        if (id >= slots.Length)
            Array.Resize(ref slots, slots.Length * 2);
        // The fixture comes with SetProxy, right after: only then is its tree known.
        slots[id] = new Slot { Box = aabb, Tree = NoTree, Node = -1, Live = true };
        ProxyCount++;
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        ref var s = ref slots[proxyId];
        if (s.Tree != NoTree)
        {
            trees[s.Tree].RemoveProxy(s.Node);
            treeCounts[s.Tree]--;
        }
        if (s.Moved)
        {
            for (var i = 0; i < moveCount; i++)
            {
                if (moves[i] == proxyId)
                    moves[i] = -1;
            }
        }
        s = default;
        s.Tree = NoTree;
        free.Push(proxyId);
        ProxyCount--;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var s = ref slots[proxyId];
        s.Proxy = proxy;
        Place(proxyId);
        BufferMove(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => slots[proxyId].Proxy;

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        ref var s = ref slots[proxyId];
        s.Box = aabb;
        if (s.Tree == NoTree || Place(proxyId) || trees[s.Tree].MoveProxy(s.Node, ref aabb, displacement))
            BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        // A filter change may move the fixture to another layer's tree.
        Place(proxyId);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        ref var s = ref slots[proxyId];
        if (s.Tree == NoTree)
            aabb = s.Box;
        else
            trees[s.Tree].GetFatAABB(s.Node, out aabb);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            var id = moves[i];
            if (id < 0)
                continue;
            ref var s = ref slots[id];
            if (!s.Live || !s.Moved || s.Tree is NoTree or QuietTree)
                continue;
            var fixture = s.Proxy.Fixture;
            queryId = id;
            queryCategories = fixture.CollisionCategories;
            queryMask = fixture.CollidesWith;
            var mask = (uint)queryMask;
            trees[s.Tree].GetFatAABB(s.Node, out var box);
            for (var t = 0; t < LayerTrees; t++)
            {
                if ((mask & (1u << t)) != 0 && treeCounts[t] > 0)
                    Query(t, ref box);
            }
            if (treeCounts[MixedTree] > 0)
                Query(MixedTree, ref box);
        }
        for (var i = 0; i < moveCount; i++)
        {
            if (moves[i] >= 0)
                slots[moves[i]].Moved = false;
        }
        moveCount = 0;
        // Each pair is found once (see PairCallback), in a fixed order: the step stays repeatable.
        PairsFound += pairCount;
        for (var i = 0; i < pairCount; i++)
            callback(pairs[i].A, pairs[i].B);
        pairCount = 0;
    }

    private void Query(int tree, ref AABB box)
    {
        queryTree = tree;
        trees[tree].Query(pairQuery, ref box);
    }

    private bool PairCallback(int node)
    {
        var other = trees[queryTree].GetUserData(node);
        if (other == queryId)
            return true;
        ref var o = ref slots[other];
        // Both must want each other; when both moved, both queries find the pair and only the lower id's keeps it.
        var f = o.Proxy.Fixture;
        if ((f.CollidesWith & queryCategories) == 0 || (f.CollisionCategories & queryMask) == 0)
            return true;
        if (o.Moved && other < queryId)
            return true;
        if (pairCount == pairs.Length)
            Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = (Math.Min(queryId, other), Math.Max(queryId, other));
        return true;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var outer = userQuery;
        userQuery = callback;
        try
        {
            for (var t = 0; t < trees.Length; t++)
            {
                if (treeCounts[t] > 0)
                    trees[t].Query(userQueries[t], ref aabb);
            }
        }
        finally
        {
            userQuery = outer;
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var (outer, outerLimit, outerStopped) = (userRay, rayLimit, rayStopped);
        userRay = callback;
        rayLimit = input.MaxFraction;
        rayStopped = false;
        try
        {
            for (var t = 0; t < trees.Length && !rayStopped; t++)
            {
                if (treeCounts[t] == 0)
                    continue;
                // A hit in one tree shortens the ray for the trees after it.
                var clipped = input;
                clipped.MaxFraction = rayLimit;
                trees[t].RayCast(userRays[t], ref clipped);
            }
        }
        finally
        {
            (userRay, rayLimit, rayStopped) = (outer, outerLimit, outerStopped);
        }
    }

    private float Ray(ref RayCastInput input, int proxyId)
    {
        var value = userRay!(ref input, proxyId);
        if (value == 0f)
            rayStopped = true;
        else if (value > 0f && value < rayLimit)
            rayLimit = value;
        return value;
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        foreach (var t in trees)
            t.ShiftOrigin(newOrigin);
    }

    private static int TreeOf(Fixture? f)
    {
        if (f == null || f.IsSensor)
            return QuietTree;
        var c = (uint)f.CollisionCategories;
        if (c == 0)
            return QuietTree;
        return (c & (c - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(c) : MixedTree;
    }

    /// <summary>Puts the proxy into the tree its fixture's layer and kind call for; true when it changed trees.</summary>
    private bool Place(int proxyId)
    {
        ref var s = ref slots[proxyId];
        var tree = TreeOf(s.Proxy.Fixture);
        if (tree == s.Tree)
            return false;
        if (s.Tree != NoTree)
        {
            trees[s.Tree].RemoveProxy(s.Node);
            treeCounts[s.Tree]--;
        }
        s.Tree = tree;
        s.Node = trees[tree].AddProxy(ref s.Box);
        trees[tree].SetUserData(s.Node, proxyId);
        treeCounts[tree]++;
        return true;
    }

    private void BufferMove(int proxyId)
    {
        ref var s = ref slots[proxyId];
        if (s.Moved)
            return;
        s.Moved = true;
        if (moveCount == moves.Length)
            Array.Resize(ref moves, moves.Length * 2);
        moves[moveCount++] = proxyId;
    }
}
