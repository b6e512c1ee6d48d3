/*
 * Keeps boxes in a binary tree held in one array, so that overlap and ray queries can skip whole
 * branches whose box is missed. Leaves carry the caller's item; each inner node has two children
 * and a box around both. Create, Move and Set place a leaf through InsertLeaf, and Destroy takes
 * it out through RemoveLeaf; both repair heights, boxes and balance upwards with Refit and
 * Balance. Queries share one stack field, so a visitor must neither query nor change the same
 * tree.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>Visitor of tree leaves for overlap queries; return false to stop.</summary>
internal interface ITreeVisitor
{
    bool Visit(int item);
}

/// <summary>Visitor of tree leaves along a ray; returns the new maximum distance (smaller once something was hit).</summary>
internal interface ITreeRayVisitor
{
    /// <summary>
    /// The result replaces the current limit as it is, so a visitor that hit nothing should return
    /// maxT unchanged; zero or less ends the cast.
    /// </summary>
    float Visit(int item, float maxT);
}

/// <summary>A balanced tree of boxes that changes one leaf at a time: insert, remove and move are O(log n), so a moved
/// collider never costs a rebuild. Leaves may hold a box larger than the shape, so small moves change nothing.</summary>
internal sealed class AabbTree
{
    private struct Node
    {
        public Aabb Box;
        public int Parent;   // next free node while on the free list
        public int Child1, Child2;
        public int Height;   // -1 while free, 0 for leaves
        public int Item;
        /// <summary>
        /// Both children are set or both are -1, so testing one is enough.
        /// </summary>
        public readonly bool IsLeaf => Child1 < 0;
    }

    /// <summary>
    /// Nodes refer to each other by index, which lets the array grow and keeps a leaf's id the same
    /// through moves and rotations.
    /// </summary>
    private Node[] nodes;
    private int root = -1;
    private int free;
    private int[] stack = new int[128];

    public int Count { get; private set; }

    public AabbTree(int capacity = 64)
    {
        // At least four slots, since LinkFree writes to the last element and growth works by
        // doubling.
        nodes = new Node[Math.Max(capacity, 4)];
        LinkFree(0);
    }

    /// <summary>
    /// Chains the slots from the given index to the end and makes them the entire free list. Any
    /// earlier list would be dropped, so call it only when none is left.
    /// </summary>
    private void LinkFree(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++) { nodes[i].Parent = i + 1; nodes[i].Height = -1; }
        nodes[^1].Parent = -1;
        nodes[^1].Height = -1;
        free = from;
    }

    private int Allocate()
    {
        if (free < 0)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            // Growing from 64 to 128 links slots 64 to 127 and makes 64 the next free one.
            LinkFree(old);
        }
        int id = free;
        // Parent holds the next free slot here, so it must be read before it is reset.
        free = nodes[id].Parent;
        nodes[id].Parent = -1;
        nodes[id].Child1 = nodes[id].Child2 = -1;
        nodes[id].Height = 0;
        nodes[id].Item = -1;
        return id;
    }

    private void Release(int id)
    {
        nodes[id].Parent = free;
        nodes[id].Height = -1;
        free = id;
    }

    /// <summary>
    /// The returned id is the handle for the other calls and stays valid until Destroy. Beyond the
    /// first leaf, each insertion also uses a slot for an inner node, so n leaves occupy 2n - 1
    /// slots.
    /// </summary>
    public int Create(in Aabb box, int item)
    {
        int id = Allocate();
        nodes[id].Box = box;
        nodes[id].Item = item;
        InsertLeaf(id);
        Count++;
        return id;
    }

    public void Destroy(int id)
    {
        RemoveLeaf(id);
        Release(id);
        Count--;
    }

    /// <summary>
    /// The reference points into the current array; after a Create that grows it, the reference
    /// still shows the old array.
    /// </summary>
    public ref readonly Aabb Box(int id) => ref nodes[id].Box;
    public int Item(int id) => nodes[id].Item;
    public void SetItem(int id, int item) => nodes[id].Item = item;

    /// <summary>Moves a leaf when its tight box left its stored box; the new stored box is fat. True when it moved.</summary>
    public bool Move(int id, in Aabb tight, in Aabb fat)
    {
        // The fat box should contain the tight one, otherwise the next call with the same tight
        // box would reinsert the leaf again.
        if (nodes[id].Box.Contains(tight)) return false;
        RemoveLeaf(id);
        nodes[id].Box = fat;
        InsertLeaf(id);
        return true;
    }

    /// <summary>Replaces a leaf's box whatever it holds (shrinks too).</summary>
    public void Set(int id, in Aabb box)
    {
        RemoveLeaf(id);
        // Must come before InsertLeaf, which reads the stored box to choose a place.
        nodes[id].Box = box;
        InsertLeaf(id);
    }

    public void Query<T>(in Aabb box, ref T visitor) where T : struct, ITreeVisitor
    {
        if (root < 0) return;
        int sp = 0;
        stack[sp++] = root;
        var ns = nodes;
        while (sp > 0)
        {
            int id = stack[--sp];
            ref readonly Node n = ref ns[id];
            if (!n.Box.Overlaps(box)) continue;
            if (n.IsLeaf)
            {
                // The stored box may be larger than the shape, so a visit means only a possible
                // overlap.
                if (!visitor.Visit(n.Item)) return;
            }
            else
            {
                if (sp + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                stack[sp++] = n.Child1;
                stack[sp++] = n.Child2;
            }
        }
    }

    /// <summary>Visits leaves whose boxes the ray segment [0, maxT] crosses; the visitor may shorten maxT.</summary>
    public float RayCast<T>(Vector3 origin, Vector3 dir, float maxT, float inflate, ref T visitor) where T : struct, ITreeRayVisitor
    {
        if (root < 0) return maxT;
        // Dividing once here spares each box test the division; a zero component of dir becomes an
        // infinity.
        Vector3 inv = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int sp = 0;
        stack[sp++] = root;
        var ns = nodes;
        Vector3 grow = new(inflate);
        while (sp > 0)
        {
            int id = stack[--sp];
            ref readonly Node n = ref ns[id];
            // Growing the boxes by inflate lets a thick ray be tested as a thin one: with 0.5, a
            // side from 1 to 2 becomes 0.5 to 2.5.
            var b = inflate > 0f ? new Aabb(n.Box.Min - grow, n.Box.Max + grow) : n.Box;
            // Uses the current maxT, so branches pushed before a hit are dropped if they lie
            // beyond it.
            if (!b.RayOverlaps(origin, inv, maxT)) continue;
            if (n.IsLeaf)
            {
                maxT = visitor.Visit(n.Item, maxT);
                if (maxT <= 0f) return maxT;
            }
            else
            {
                if (sp + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                stack[sp++] = n.Child1;
                stack[sp++] = n.Child2;
            }
        }
        return maxT;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Perimeter(in Aabb b)
    {
        // The sum of the three edge lengths, used as the size measure when choosing a place: a 1
        // by 2 by 3 box gives 6.
        Vector3 d = b.Max - b.Min;
        return d.X + d.Y + d.Z;
    }

    private void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[leaf].Parent = -1;
            return;
        }
        Aabb leafBox = nodes[leaf].Box;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            float area = Perimeter(nodes[index].Box);
            Aabb combined = Aabb.Union(nodes[index].Box, leafBox);
            float combinedArea = Perimeter(combined);
            // Price of pairing the leaf with this node, against the price of going down, where
            // this box grows anyway. If it would grow from 10 to 12, stopping costs 24 and
            // descending adds 4 to each child's cost; a leaf child whose union measures 9 costs
            // 13, so the walk continues.
            float cost = 2f * combinedArea;
            float inherit = 2f * (combinedArea - area);
            float cost1 = ChildCost(c1, leafBox) + inherit;
            float cost2 = ChildCost(c2, leafBox) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        // May replace the nodes array, so no reference to a node may be held across this call.
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Box = Aabb.Union(leafBox, nodes[sibling].Box);
        // Balance reads this height before Refit recomputes it; left at 0, a leaf paired with a
        // tall subtree wouldn't be rotated.
        nodes[newParent].Height = nodes[sibling].Height + 1;
        if (oldParent >= 0)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else root = newParent;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb leafBox)
    {
        float u = Perimeter(Aabb.Union(leafBox, nodes[child].Box));
        // A leaf child would need a new parent the size of the union, so all of it counts; an
        // inner child already exists, so only its growth does.
        return nodes[child].IsLeaf ? u : u - Perimeter(nodes[child].Box);
    }

    /// <summary>
    /// Detaches the leaf and frees its parent, whose place the sibling takes. The leaf's own slot
    /// stays allocated, so Move and Set can insert it again and Destroy releases it separately.
    /// </summary>
    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand >= 0)
        {
            if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
            else nodes[grand].Child2 = sibling;
            nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            // The sibling's subtree is unchanged and has nothing above it, so no refit is needed.
            root = sibling;
            nodes[sibling].Parent = -1;
            Release(parent);
        }
    }

    private void Refit(int index)
    {
        while (index >= 0)
        {
            // Balancing may put another node in this place, so the height, box and next step up
            // are taken from the node returned.
            index = Balance(index);
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Box = Aabb.Union(nodes[c1].Box, nodes[c2].Box);
            index = nodes[index].Parent;
        }
    }

    // One tree rotation when the children's heights differ by more than one.
    private int Balance(int iA)
    {
        if (nodes[iA].IsLeaf || nodes[iA].Height < 2) return iA;
        int iB = nodes[iA].Child1, iC = nodes[iA].Child2;
        int balance = nodes[iC].Height - nodes[iB].Height;
        // The taller child C rises and A becomes its child. C keeps the taller of F and G, and A
        // takes the other. With heights B 0, C 2, F 1 and G 0, A drops to 1 and C stays at 2,
        // where A stood at 3.
        if (balance > 1)
        {
            int iF = nodes[iC].Child1, iG = nodes[iC].Child2;
            nodes[iC].Child1 = iA;
            // Copied before the next line overwrites A's parent, and then used by ReplaceChild to
            // hook C in above.
            nodes[iC].Parent = nodes[iA].Parent;
            nodes[iA].Parent = iC;
            ReplaceChild(nodes[iC].Parent, iA, iC);
            if (nodes[iF].Height > nodes[iG].Height)
            {
                nodes[iC].Child2 = iF;
                nodes[iA].Child2 = iG;
                nodes[iG].Parent = iA;
                // A before C, because C's box and height now include A's.
                nodes[iA].Box = Aabb.Union(nodes[iB].Box, nodes[iG].Box);
                nodes[iC].Box = Aabb.Union(nodes[iA].Box, nodes[iF].Box);
                nodes[iA].Height = 1 + Math.Max(nodes[iB].Height, nodes[iG].Height);
                nodes[iC].Height = 1 + Math.Max(nodes[iA].Height, nodes[iF].Height);
            }
            else
            {
                nodes[iC].Child2 = iG;
                nodes[iA].Child2 = iF;
                nodes[iF].Parent = iA;
                nodes[iA].Box = Aabb.Union(nodes[iB].Box, nodes[iF].Box);
                nodes[iC].Box = Aabb.Union(nodes[iA].Box, nodes[iG].Box);
                nodes[iA].Height = 1 + Math.Max(nodes[iB].Height, nodes[iF].Height);
                nodes[iC].Height = 1 + Math.Max(nodes[iA].Height, nodes[iG].Height);
            }
            return iC;
        }
        // Mirror case: B rises, and A receives the shorter of D and E as Child1, the place B left.
        if (balance < -1)
        {
            int iD = nodes[iB].Child1, iE = nodes[iB].Child2;
            nodes[iB].Child1 = iA;
            nodes[iB].Parent = nodes[iA].Parent;
            nodes[iA].Parent = iB;
            ReplaceChild(nodes[iB].Parent, iA, iB);
            if (nodes[iD].Height > nodes[iE].Height)
            {
                nodes[iB].Child2 = iD;
                nodes[iA].Child1 = iE;
                nodes[iE].Parent = iA;
                nodes[iA].Box = Aabb.Union(nodes[iC].Box, nodes[iE].Box);
                nodes[iB].Box = Aabb.Union(nodes[iA].Box, nodes[iD].Box);
                nodes[iA].Height = 1 + Math.Max(nodes[iC].Height, nodes[iE].Height);
                nodes[iB].Height = 1 + Math.Max(nodes[iA].Height, nodes[iD].Height);
            }
            else
            {
                nodes[iB].Child2 = iE;
                nodes[iA].Child1 = iD;
                nodes[iD].Parent = iA;
                nodes[iA].Box = Aabb.Union(nodes[iC].Box, nodes[iD].Box);
                nodes[iB].Box = Aabb.Union(nodes[iA].Box, nodes[iE].Box);
                nodes[iA].Height = 1 + Math.Max(nodes[iC].Height, nodes[iD].Height);
                nodes[iB].Height = 1 + Math.Max(nodes[iA].Height, nodes[iE].Height);
            }
            return iB;
        }
        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        // No parent means the replaced node was the root.
        if (parent < 0) { root = newChild; return; }
        if (nodes[parent].Child1 == oldChild) nodes[parent].Child1 = newChild;
        else nodes[parent].Child2 = newChild;
    }

    /// <summary>Height of the tree, for tests of its balance.</summary>
    internal int Height => root < 0 ? 0 : nodes[root].Height;
}
