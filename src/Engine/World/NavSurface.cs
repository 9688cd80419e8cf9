/*
 * Finds walkable points and corner paths on a flat grid held as one array, where cell = z * Width
 * + x. The constructor labels the connected regions once, and the queries rely on those labels
 * staying true to the blocked cells. FindPath snaps both ends to open cells, refuses ends in
 * different regions, tries a straight line, and only then runs Search, whose parent links
 * BuildCorners turns into a short list of corners. Searches share the node marks, the heap and two
 * lists, so a path must be read out before the next search starts. Distances inside the algorithms
 * are in cells; points going in and out are in world units.
 */
using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// A baked walkable grid on the xz plane: A* over eight neighbours (no cutting of blocked corners), then the
/// path is pulled tight with line-of-sight tests so agents walk straight lines between corners. Disconnected
/// parts are labelled when baked, so an unreachable destination is refused at once. Queries reuse their buffers
/// and allocate nothing; one surface serves one thread (the game's main thread).
/// </summary>
public sealed class NavSurface
{
    private const float Sqrt2 = 1.41421356f;
    private const float HeuristicWeight = 1.2f;

    private readonly bool[] blocked;
    /// <summary>
    /// Region label of each open cell, -1 for a blocked one. Two open cells can reach each other
    /// exactly when their labels match.
    /// </summary>
    private readonly int[] region;
    /// <summary>
    /// Search state per cell. An entry means something only when its Mark belongs to the current
    /// stamp, which spares clearing the array before each search.
    /// </summary>
    private readonly Node[] nodes;
    /// <summary>
    /// Binary min-heap of cells, ordered by the estimates at the same index in heapF. One slot per
    /// cell is enough, because a search pushes a cell at most once.
    /// </summary>
    private readonly int[] heap;
    private readonly float[] heapF;
    private readonly List<int> rawPath = [];
    private readonly List<Vector3> turnPoints = [];
    private int heapCount;
    private int stamp;

    /// <summary>
    /// Keeps the given blocked array itself, not a copy, and needs at least width * depth entries
    /// in it. A later change to that array would leave the region labels out of date. LabelRegions
    /// comes last because it reads the sizes and arrays set above it.
    /// </summary>
    internal NavSurface(Vector3 origin, int width, int depth, float cellSize, bool[] blocked, float maxSnapDistance)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        MaxSnapDistance = maxSnapDistance;
        this.blocked = blocked;
        int n = width * depth;
        region = new int[n];
        nodes = new Node[n];
        heap = new int[n];
        heapF = new float[n];
        LabelRegions();
    }

    /// <summary>The grid's corner of least x and z, at the ground's height.</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    /// <summary>
    /// One height for the whole surface; the y of points passed to the queries is ignored.
    /// </summary>
    public float Height => Origin.Y;

    public float MaxSnapDistance { get; }

    /// <summary>Nodes A* expanded in the last query (for tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The bounds test must come first: off the grid, the computed index could fall outside the
    /// array or on a cell of another row.
    /// </summary>
    public bool IsWalkable(Vector3 p) => CellOf(p, out int x, out int z) && !blocked[(z * Width) + x];

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, at ground height.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result)
    {
        // A point already on an open cell keeps its x and z, whatever maxDistance is.
        if (IsWalkable(p))
        {
            result = new Vector3(p.X, Height, p.Z);
            return true;
        }

        int cell = NearestOpenCell(p, maxDistance, -1);
        if (cell < 0)
        {
            result = default;
            return false;
        }

        result = ClampIntoCell(p, cell);
        return true;
    }

    /// <summary>True when the straight line between two points stays on walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        // In cell units, cell (x, z) spans x to x + 1 and z to z + 1, so flooring a coordinate
        // gives its cell.
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        return GridLineClear(ax, az, bx, bz);
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its corners (start first,
    /// destination last, at ground height) into <paramref name="corners"/>. A start or destination off the surface
    /// is moved to the nearest walkable point within <see cref="MaxSnapDistance"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        // Cleared before any check, so a refused request leaves an empty list and not the previous
        // path.
        corners.Clear();
        LastExpanded = 0;
        // A NaN or infinite coordinate has no meaningful cell index, so it is refused before any
        // conversion to int.
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
        {
            return NavPathStatus.Invalid;
        }

        int startCell = OpenCellNear(from, -1);
        if (startCell < 0)
        {
            return NavPathStatus.Invalid;
        }

        // The goal snaps to the start's region where it can. The labels still have to be compared,
        // because a goal on an open cell is kept as it is and the snap may fall back to another
        // region.
        int goalCell = OpenCellNear(to, region[startCell]);
        if (goalCell < 0 || region[goalCell] != region[startCell])
        {
            return NavPathStatus.Invalid;
        }

        var start = ClampIntoCell(from, startCell);
        var goal = ClampIntoCell(to, goalCell);
        // A straight walk needs no search. Even with both ends in one cell the path gets two
        // corners, start and goal.
        if (startCell == goalCell || LineOfSight(start, goal))
        {
            corners.Add(start);
            corners.Add(goal);
            return NavPathStatus.Complete;
        }

        if (!Search(startCell, goalCell))
        {
            return NavPathStatus.Invalid;
        }

        BuildCorners(start, goal, goalCell, corners);
        return NavPathStatus.Complete;
    }

    internal bool CellOf(Vector3 p, out int x, out int z)
    {
        // Floor and not a plain cast: a cast would turn -0.5 into 0 and take a point just off the
        // grid as being in the first cell.
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>
    /// With Width 10, cell 23 is x = 3, z = 2, so its centre lies 3.5 and 2.5 cells from the
    /// origin.
    /// </summary>
    internal Vector3 CellCenter(int cell) =>
        new(Origin.X + (((cell % Width) + 0.5f) * CellSize), Height, Origin.Z + (((cell / Width) + 0.5f) * CellSize));

    /// <summary>
    /// The wanted region steers only the search for a nearby cell; an open cell under the point is
    /// returned whatever its region.
    /// </summary>
    private int OpenCellNear(Vector3 p, int wantedRegion)
    {
        if (CellOf(p, out int x, out int z))
        {
            int c = (z * Width) + x;
            if (!blocked[c])
            {
                return c;
            }
        }

        return NearestOpenCell(p, MaxSnapDistance, wantedRegion);
    }

    /// <summary>The open cell nearest to p within maxDistance, preferring cells of <paramref name="wantedRegion"/> when given.</summary>
    private int NearestOpenCell(Vector3 p, float maxDistance, int wantedRegion)
    {
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Z) / CellSize;
        // A point off the grid searches outwards from the border cell closest to it.
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor(fz), 0, Depth - 1);
        float outside = MathF.Max(MathF.Max(-fx, fx - Width), MathF.Max(-fz, fz - Depth));
        // Rings are counted from the clamped cell, so the distance by which the point lies off the
        // grid is added to the reach. For a point on the grid, a distance of 2 with cells of 0.5
        // gives 4 + 0 + 1 = 5 rings.
        int maxRing = (int)MathF.Ceiling((maxDistance / CellSize) + MathF.Max(0f, outside)) + 1;
        maxRing = Math.Min(maxRing, Math.Max(Width, Depth));
        float maxD2 = (maxDistance / CellSize) * (maxDistance / CellSize);
        int best = -1, bestOther = -1;
        float bestD = float.MaxValue, bestOtherD = float.MaxValue;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth)
                {
                    continue;
                }

                // Visits only the ring's outline: the first and last rows in full, the rows
                // between at their two ends. In ring 2 the middle row has step 4, so dx is -2 and
                // then 2.
                int step = Math.Abs(dz) == ring ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(step, 1))
                {
                    int x = cx + dx;
                    if (x < 0 || x >= Width)
                    {
                        continue;
                    }

                    int c = (z * Width) + x;
                    if (blocked[c])
                    {
                        continue;
                    }

                    // Measures to the nearest edge of the cell, not its centre. From fx = 3.2,
                    // cell 5 is 1.8 away along x, and cell 3 is 0 away.
                    float ex = Math.Clamp(fx, x, x + 1) - fx, ez = Math.Clamp(fz, z, z + 1) - fz;
                    float d2 = (ex * ex) + (ez * ez);
                    if (d2 > maxD2)
                    {
                        continue;
                    }

                    if (wantedRegion < 0 || region[c] == wantedRegion)
                    {
                        if (d2 < bestD)
                        {
                            bestD = d2;
                            best = c;
                        }
                    }
                    else if (d2 < bestOtherD)
                    {
                        bestOtherD = d2;
                        bestOther = c;
                    }
                }
            }

            // A later ring is at least (ring) cells away: stop once nothing nearer can come.
            if (best >= 0 && bestD <= (float)ring * ring)
            {
                break;
            }
        }

        // The other region counts only when the wanted one has no cell in range, so a caller that
        // passes a region must check the label of the result.
        return best >= 0 ? best : bestOther;
    }

    /// <summary>
    /// Gives the point of the cell nearest to p. The small inset matters at the upper edges: with
    /// cells of 1 from origin 0, a point at exactly x = 6 floors into cell 6, so cell 5 ends at
    /// 5.999.
    /// </summary>
    private Vector3 ClampIntoCell(Vector3 p, int cell)
    {
        int x = cell % Width, z = cell / Width;
        if (CellOf(p, out int px, out int pz) && px == x && pz == z)
        {
            return new Vector3(p.X, Height, p.Z);
        }

        float inset = CellSize * 0.001f;
        float minX = Origin.X + (x * CellSize) + inset, maxX = Origin.X + ((x + 1) * CellSize) - inset;
        float minZ = Origin.Z + (z * CellSize) + inset, maxZ = Origin.Z + ((z + 1) * CellSize) - inset;
        return new Vector3(Math.Clamp(p.X, minX, maxX), Height, Math.Clamp(p.Z, minZ, maxZ));
    }

    /// <summary>
    /// Weighted A* from start to goal. On success the Parent links lead from the goal back to the
    /// start.
    /// </summary>
    private bool Search(int startCell, int goalCell)
    {
        // Node marks: 2 x stamp is open, 2 x stamp + 1 closed; older marks mean unvisited.
        if (++stamp >= (int.MaxValue / 2) - 1)
        {
            // Restarts before twice the stamp could overflow an int. Cleared marks are 0, which no
            // stamp from 1 upwards uses, so the cells count as unvisited again.
            Array.Clear(nodes);
            stamp = 1;
        }

        int w = Width;
        int gx = goalCell % w, gz = goalCell / w;
        heapCount = 0;
        int open = stamp * 2;
        // The parent of -1 ends the walk back in BuildCorners.
        nodes[startCell] = new Node { G = 0f, Parent = -1, Mark = open };
        Push(startCell, Heuristic(startCell % w, startCell / w, gx, gz));
        int expanded = 0;
        while (heapCount > 0)
        {
            int current = Pop();
            // The goal is tested when it leaves the heap, not when it is first reached, since a
            // cheaper way to it may turn up while it is still open.
            if (current == goalCell)
            {
                LastExpanded = expanded;
                return true;
            }

            nodes[current].Mark = open + 1;
            expanded++;
            int x = current % w, z = current / w;
            float gc = nodes[current].G;
            // The x test keeps the index from running over into the neighbouring row, as current -
            // 1 at x = 0 is the last cell of the row before.
            bool left = x > 0 && !blocked[current - 1];
            bool right = x < w - 1 && !blocked[current + 1];
            bool down = z > 0 && !blocked[current - w];
            bool up = z < Depth - 1 && !blocked[current + w];
            if (left)
            {
                Relax(current - 1, x - 1, z, gc + 1f, current, gx, gz);
            }

            if (right)
            {
                Relax(current + 1, x + 1, z, gc + 1f, current, gx, gz);
            }

            if (down)
            {
                Relax(current - w, x, z - 1, gc + 1f, current, gx, gz);
            }

            if (up)
            {
                Relax(current + w, x, z + 1, gc + 1f, current, gx, gz);
            }

            // A diagonal step needs both side cells open, so paths don't cut blocked corners.
            // Those two flags also prove that the diagonal index is on the grid.
            if (left && down && !blocked[current - w - 1])
            {
                Relax(current - w - 1, x - 1, z - 1, gc + Sqrt2, current, gx, gz);
            }

            if (right && down && !blocked[current - w + 1])
            {
                Relax(current - w + 1, x + 1, z - 1, gc + Sqrt2, current, gx, gz);
            }

            if (left && up && !blocked[current + w - 1])
            {
                Relax(current + w - 1, x - 1, z + 1, gc + Sqrt2, current, gx, gz);
            }

            if (right && up && !blocked[current + w + 1])
            {
                Relax(current + w + 1, x + 1, z + 1, gc + Sqrt2, current, gx, gz);
            }
        }

        LastExpanded = expanded;
        return false;
    }

    /// <summary>
    /// Offers cell n a route through from at the given cost: an unvisited cell is opened, an open
    /// one is updated only if the route is cheaper.
    /// </summary>
    private void Relax(int n, int nx, int nz, float cost, int from, int gx, int gz)
    {
        ref var node = ref nodes[n];
        int open = stamp * 2;
        // A closed cell is never reopened, even by a cheaper route. This keeps pushes to one per
        // cell, which the size of the heap depends on.
        if (node.Mark == open + 1)
        {
            return;
        }

        if (node.Mark != open)
        {
            node.Mark = open;
            node.G = cost;
            node.Parent = from;
            Push(n, cost + Heuristic(nx, nz, gx, gz));
        }
        else if (cost < node.G)
        {
            node.G = cost;
            node.Parent = from;
            Decrease(n, cost + Heuristic(nx, nz, gx, gz));
        }
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        // The shorter axis is covered by diagonal steps and the rest by straight ones. For dx = 5
        // and dz = 2 that is 3 + 2 * 1.414 = 5.83, or about 6.99 after weighting.
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);

        // Octile distance, weighted: the search heads for the goal and expands a fraction of the nodes; paths
        // come out at most a fifth longer than the shortest and the string pulling takes most of that back.
        return ((hi - lo) + (lo * Sqrt2)) * HeuristicWeight;
    }

    private void BuildCorners(Vector3 start, Vector3 goal, int goalCell, List<Vector3> corners)
    {
        // Cells from the goal back to the start, then only the cells where the direction changes.
        rawPath.Clear();
        for (int c = goalCell; c >= 0; c = nodes[c].Parent)
        {
            rawPath.Add(c);
        }

        turnPoints.Clear();
        turnPoints.Add(start);
        // rawPath runs from goal to start, so counting down walks it forwards. Both end cells are
        // skipped because the exact start and goal points stand in for them.
        for (int i = rawPath.Count - 2; i >= 1; i--)
        {
            int prev = rawPath[i + 1], cur = rawPath[i], next = rawPath[i - 1];
            // Equal index differences mean the same direction. With Width 10, cells 13, 14, 25
            // give 1 and then 11, so 14 is a turn.
            if (cur - prev != next - cur)
            {
                turnPoints.Add(CellCenter(cur));
            }
        }

        turnPoints.Add(goal);

        // Pull the string: from each anchor walk on while the next turn point is still in sight.
        corners.Add(start);
        int anchor = 0;
        int last = turnPoints.Count - 1;
        while (anchor < last)
        {
            // The next turn point is accepted without a sight test, so the anchor advances on each
            // pass and the loop ends at the goal. If the start sees the second turn point but not
            // the third, the second becomes the corner.
            int reach = anchor + 1;
            while (reach < last && LineOfSight(turnPoints[anchor], turnPoints[reach + 1]))
            {
                reach++;
            }

            corners.Add(turnPoints[reach]);
            anchor = reach;
        }
    }

    /// <summary>Walks every cell the segment touches (in cell units); false when one is blocked or off the grid.</summary>
    private bool GridLineClear(float ax, float az, float bx, float bz)
    {
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Open(x, z) || !Open(ex, ez))
        {
            return false;
        }

        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        // Positions along the segment run from 0 to 1. tDelta is the share needed to cross one
        // cell, tMax the position of the next cell border on that axis. From 0.5 to 4.5 they are
        // 0.25 and 0.125. An axis without movement gets infinity, so the other axis is always the
        // one stepped.
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        // At most one step per cell of difference on each axis is needed, with two to spare. The
        // limit ends the loop should rounding carry the walk past the end cell.
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, as an agent has width.
                if (!Open(x + sx, z) || !Open(x, z + sz))
                {
                    return false;
                }

                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
                tMaxZ += tDeltaZ;
            }

            if (!Open(x, z))
            {
                return false;
            }
        }

        return true;
    }

    private bool Open(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && !blocked[(z * Width) + x];

    /// <summary>
    /// Flood fill over the four side neighbours. That is enough for a search that also moves
    /// diagonally, as a diagonal step requires open side cells that already join the two. An
    /// explicit stack keeps large regions from deepening the call stack.
    /// </summary>
    private void LabelRegions()
    {
        var stack = new Stack<int>();
        int next = 0;
        Array.Fill(region, -1);
        for (int i = 0; i < region.Length; i++)
        {
            if (blocked[i] || region[i] >= 0)
            {
                continue;
            }

            region[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int x = c % Width, z = c / Width;
                if (x > 0)
                {
                    Visit(c - 1);
                }

                if (x < Width - 1)
                {
                    Visit(c + 1);
                }

                if (z > 0)
                {
                    Visit(c - Width);
                }

                if (z < Depth - 1)
                {
                    Visit(c + Width);
                }
            }

            next++;
        }

        void Visit(int c)
        {
            if (!blocked[c] && region[c] < 0)
            {
                // Labelled on being pushed, not on being popped, so a cell enters the stack only
                // once.
                region[c] = next;
                stack.Push(c);
            }
        }
    }

    private void Push(int cell, float f)
    {
        int i = heapCount++;
        heap[i] = cell;
        heapF[i] = f;
        nodes[cell].HeapPos = i;
        SiftUp(i);
    }

    /// <summary>
    /// Removes the cell with the lowest estimate; the heap must not be empty. The last entry fills
    /// the root and sinks to its place.
    /// </summary>
    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapF[0] = heapF[heapCount];
            nodes[heap[0]].HeapPos = 0;
            SiftDown(0);
        }

        return top;
    }

    /// <summary>
    /// The cell must still be in the heap and f must not exceed its old value, because the entry is
    /// only moved towards the root.
    /// </summary>
    private void Decrease(int cell, float f)
    {
        int i = nodes[cell].HeapPos;
        heapF[i] = f;
        SiftUp(i);
    }

    /// <summary>
    /// Shifts larger parents down and writes the moving cell once at the end. HeapPos is updated
    /// with each shift, or Decrease would change the wrong entry. The parent of entry 5 is entry 2.
    /// </summary>
    private void SiftUp(int i)
    {
        int cell = heap[i];
        float f = heapF[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f)
            {
                break;
            }

            heap[i] = heap[p];
            heapF[i] = heapF[p];
            nodes[heap[i]].HeapPos = i;
            i = p;
        }

        heap[i] = cell;
        heapF[i] = f;
        nodes[cell].HeapPos = i;
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        float f = heapF[i];
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= heapCount)
            {
                break;
            }

            int r = l + 1;
            // Picks the smaller child, so that the one moved up is no larger than its sibling;
            // with no right child it takes the left.
            int m = r < heapCount && heapF[r] < heapF[l] ? r : l;
            if (heapF[m] >= f)
            {
                break;
            }

            heap[i] = heap[m];
            heapF[i] = heapF[m];
            nodes[heap[i]].HeapPos = i;
            i = m;
        }

        heap[i] = cell;
        heapF[i] = f;
        nodes[cell].HeapPos = i;
    }

    private struct Node
    {
        /// <summary>
        /// Cost of the best route found so far from the start, in cells.
        /// </summary>
        public float G;
        public int Parent;
        public int Mark;
        /// <summary>
        /// Index in the heap, kept current only while the cell is open.
        /// </summary>
        public int HeapPos;
    }
}
