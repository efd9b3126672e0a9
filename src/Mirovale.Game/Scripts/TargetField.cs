using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// What the target finders of one world read, taken once and shared by every search until the
/// field changes: each side's enemies in tag-search (creation) order with their positions in flat
/// arrays, and the number of melee units on the field.
/// Things to be aware of:
/// - A search reads positions, teams and kinds and writes only targets and behaviours, so one
///   snapshot serves a whole update pass. It is taken again when a frame begins, when the tag list
///   may have changed (an object made, destroyed, activated, deactivated, retagged) and when any
///   pose changed since it was taken.
/// - The search visits candidates exactly as a plain loop over the tag list does; it only passes
///   over runs of candidates whose bounding box is provably no nearer than the best so far, with a
///   margin wider than any rounding of <see cref="Vector3.Distance"/>, so ties and the order in
///   which candidates improve are the plain loop's.
/// </summary>
public sealed class TargetField : WorldSystem
{
    private readonly List<GameObject> _tagged = new(512);
    private readonly Enemies[] _enemiesOf = [new(), new()];
    private int _frame = -1, _poses, _tags;

    /// <summary>How many times the field was read since the world began (one per frame with searches, when nothing moves in between).</summary>
    public int SnapshotsTaken { get; private set; }

    /// <summary>Knights, stronger knights and cavalry on the field, of either side.</summary>
    public int MeleeCount { get; private set; }

    /// <summary>The snapshot of <paramref name="world"/>'s field, taken again first if the field changed.</summary>
    public static TargetField Of(World world)
    {
        var field = world.GetSystem<TargetField>();
        field.Refresh();
        return field;
    }

    /// <summary>The enemies of a unit of <paramref name="team"/>: every unit of another side, in creation order.</summary>
    public Enemies EnemiesOf(TeamType team) => _enemiesOf[(int)team & 1];

    private void Refresh()
    {
        var world = World;
        if (_frame == world.Time.frameCount && _poses == world.PoseChanges && _tags == world.TagListChanges) return;
        SnapshotsTaken++;
        _tagged.Clear();
        world.FindGameObjectsWithTag(FindTarget.SoldierTag, _tagged);
        foreach (var e in _enemiesOf) e.Clear();
        int melee = 0;
        for (int i = 0; i < _tagged.Count; i++)
        {
            var o = _tagged[i];
            var unit = o.GetComponent<Human>();
            if (unit is null) continue;
            if (unit.soldier.soldierType is SoldierType.Knight or SoldierType.Knight1 or SoldierType.Cavalier) melee++;
            var at = o.transform.position;
            if (unit.teamType != TeamType.Team1) _enemiesOf[(int)TeamType.Team1].Add(o, unit, at);
            if (unit.teamType != TeamType.Team2) _enemiesOf[(int)TeamType.Team2].Add(o, unit, at);
        }
        _tagged.Clear();
        foreach (var e in _enemiesOf) e.Seal();
        MeleeCount = melee;
        // Read after the positions: reading a moved object's position settles its pose, which is no change.
        _frame = world.Time.frameCount;
        _poses = world.PoseChanges;
        _tags = world.TagListChanges;
    }

    /// <summary>
    /// One side's enemies in creation order, in blocks of <see cref="BlockSize"/> with a bounding box
    /// each, and groups of <see cref="GroupBlocks"/> blocks with a box around them.
    /// </summary>
    public sealed class Enemies
    {
        public const int BlockSize = 16, GroupBlocks = 8, GroupSize = BlockSize * GroupBlocks;

        // Passing over a box is safe when even a distance rounded down this much would not improve.
        private const double Margin = 1e-5;

        private GameObject[] _objects = new GameObject[64];
        private Human[] _units = new Human[64];
        private Vector3[] _positions = new Vector3[64];
        private Vector3[] _blockMin = new Vector3[4], _blockMax = new Vector3[4];
        private Vector3[] _groupMin = new Vector3[1], _groupMax = new Vector3[1];

        public int Count { get; private set; }

        /// <summary>The first enemy in creation order (the first candidate every search meets).</summary>
        public GameObject First => _objects[0];

        internal void Clear()
        {
            Array.Clear(_objects, 0, Count);
            Array.Clear(_units, 0, Count);
            Count = 0;
        }

        internal void Add(GameObject o, Human unit, Vector3 at)
        {
            if (Count == _objects.Length)
            {
                Array.Resize(ref _objects, Count * 2);
                Array.Resize(ref _units, Count * 2);
                Array.Resize(ref _positions, Count * 2);
            }
            _objects[Count] = o;
            _units[Count] = unit;
            _positions[Count] = at;
            Count++;
        }

        internal void Seal()
        {
            int blocks = (Count + BlockSize - 1) / BlockSize, groups = (blocks + GroupBlocks - 1) / GroupBlocks;
            if (_blockMin.Length < blocks) { _blockMin = new Vector3[blocks * 2]; _blockMax = new Vector3[blocks * 2]; }
            if (_groupMin.Length < groups) { _groupMin = new Vector3[groups * 2]; _groupMax = new Vector3[groups * 2]; }
            for (int b = 0; b < blocks; b++)
            {
                int from = b * BlockSize, to = Math.Min(Count, from + BlockSize);
                Vector3 min = _positions[from], max = min;
                for (int i = from + 1; i < to; i++)
                {
                    min = Vector3.Min(min, _positions[i]);
                    max = Vector3.Max(max, _positions[i]);
                }
                _blockMin[b] = min;
                _blockMax[b] = max;
                int g = b / GroupBlocks;
                if (b % GroupBlocks == 0) { _groupMin[g] = min; _groupMax[g] = max; }
                else { _groupMin[g] = Vector3.Min(_groupMin[g], min); _groupMax[g] = Vector3.Max(_groupMax[g], max); }
            }
        }

        /// <summary>
        /// The creation-order scan of the target finder: every candidate nearer than
        /// <paramref name="best"/> (strictly) becomes <paramref name="searcher"/>'s target and is put
        /// into its ChaseEnemy state, and <paramref name="best"/> takes its distance; the scan ends at
        /// the first such candidate nearer than <paramref name="stopWithin"/>. Returns whether it ended
        /// there.
        /// </summary>
        public bool Search(Vector3 here, Human searcher, ref float best, float stopWithin)
        {
            int count = Count;
            for (int g = 0, groupStart = 0; groupStart < count; g++, groupStart += GroupSize)
            {
                if (Beyond(here, _groupMin[g], _groupMax[g], best)) continue;
                int groupEnd = Math.Min(count, groupStart + GroupSize);
                for (int b = groupStart / BlockSize, from = groupStart; from < groupEnd; b++, from += BlockSize)
                {
                    if (Beyond(here, _blockMin[b], _blockMax[b], best)) continue;
                    int to = Math.Min(count, from + BlockSize);
                    for (int i = from; i < to; i++)
                    {
                        float d = Vector3.Distance(here, _positions[i]);
                        if (d < best)
                        {
                            best = d;
                            searcher.target = _objects[i];
                            _units[i].behaviour = BehaviourUnits.ChaseEnemy;
                            if (d < stopWithin) return true;
                        }
                    }
                }
            }
            return false;
        }

        /// <summary>Whether no point of the box can be nearer to <paramref name="here"/> than <paramref name="best"/>, even after rounding.</summary>
        private static bool Beyond(Vector3 here, Vector3 min, Vector3 max, float best)
        {
            double dx = Gap(here.X, min.X, max.X), dy = Gap(here.Y, min.Y, max.Y), dz = Gap(here.Z, min.Z, max.Z);
            return Math.Sqrt(dx * dx + dy * dy + dz * dz) * (1 - Margin) >= best;
        }

        private static double Gap(float v, float min, float max) =>
            v < min ? (double)min - v : v > max ? (double)v - max : 0.0;
    }
}
