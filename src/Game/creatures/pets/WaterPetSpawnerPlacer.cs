/*
 * Scatters water-pet spawners once per component, by random trial around the player. Start hooks
 * the world-loaded event, or acts at once if loading has already finished, and OnWorldLoaded picks
 * the centre and calls Place. Place draws points in a ring and keeps those that pass IsOpenWater
 * and TooClose, until enough spawners stand or the samples run out. The placed list serves as both
 * the cap and the record that spacing is checked against.
 */
using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item.Pet
{
    /// <summary>
    /// When the world first loads, puts up to <see cref="maxSpawners"/> water-pet spawners on open
    /// water near the player's spawn, under the world-content root so they move with origin shifts.
    /// Open water: a painted column whose surface cell and its eight neighbours hold water at least
    /// <see cref="minDepth"/> deep. Spawners keep <see cref="minSpacing"/> apart.
    /// </summary>
    public class WaterPetSpawnerPlacer : Behaviour
    {
        public int maxSpawners = 4;
        public float searchRadius = 90f;
        public float minDistance = 12f;
        public float minSpacing = 20f;
        public float minDepth = 2f;
        public int samples = 400;
        public readonly List<SpawnPetInWater> placed = new();

        private VoxelEnvironment? _env;
        private bool _done;

        protected override void Start()
        {
            _env = VoxelEnvironment.instance;
            if (_env == null) return;
            _env.OnWorldLoaded += OnWorldLoaded;
            // The event may have fired before this component subscribed; _done keeps the two
            // routes from placing twice.
            if (_env.saveFileIsLoaded) OnWorldLoaded();
        }

        protected override void OnDestroy()
        {
            if (_env != null) _env.OnWorldLoaded -= OnWorldLoaded;
        }

        private void OnWorldLoaded()
        {
            if (_done) return;
            _done = true;
            var reg = NPC.EntityManager.Get;
            // The registry's player comes first, then the tagged object; with neither, the search
            // centres on the scene origin.
            var player = reg != null && reg.playerTransform != null ? reg.playerTransform : (GameObject.FindWithTag(Utils.TagName.Player)?.transform);
            Place(player != null ? player.position : Vector3.Zero);
        }

        /// <summary>Places the spawners around a scene point; returns how many were placed.</summary>
        public int Place(Vector3 centre)
        {
            var env = _env ??= VoxelEnvironment.instance;
            if (env == null || !env.hasWater) return 0;
            int surface = env.waterLevel;
            // Trials are bounded, so a dry area ends with fewer spawners, or none, rather than
            // looping on.
            for (int i = 0; i < samples && placed.Count < maxSpawners; i++)
            {
                var u = Rand.insideUnitCircle;
                // A sample this close to zero has no usable direction to normalise.
                if (u.LengthSquared() < 1e-6f) continue;
                // Drawing the distance evenly, not by area, makes trials denser near the centre.
                float dist = Rand.Range(minDistance, searchRadius);
                var dir = Vector2.Normalize(u);
                var scene = new Vector3(centre.X + dir.X * dist, surface + 0.5f, centre.Z + dir.Y * dist);
                var v = env.ToVoxelSpace(scene);
                if (!IsOpenWater(env, v)) continue;
                if (TooClose(scene)) continue;
                var go = new GameObject("SpawnPetInWater");
                go.transform.SetParent(OriginShiftManager.DynamicRoot, false);
                // Centres the spawner on its cell in X and Z: 37.8 becomes 37.5, and -2.3 becomes
                // -2.5 because Floor rounds down. Set after parenting, so it holds as a world
                // position whatever the root's offset.
                go.transform.position = new Vector3(MathF.Floor(scene.X) + 0.5f, surface + 0.3f, MathF.Floor(scene.Z) + 0.5f);
                placed.Add(go.AddComponent<SpawnPetInWater>());
            }
            // This is the running total, not this call's share; a repeated call only tops up to
            // maxSpawners.
            return placed.Count;
        }

        private bool IsOpenWater(VoxelEnvironment env, Vector3d v)
        {
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var p = new Vector3d(v.x + dx, v.y, v.z + dz);
                // A column whose terrain is not ready counts as unsuitable. The water probe sits
                // just above the cell's floor: a height of 62.5 is tested at 62.1.
                if (!env.IsTerrainReadyAt(p) || !env.IsWaterAtPosition(new Vector3d(p.x, Math.Floor(p.y) + 0.1, p.z))) return false;
            }
            // Depth is probed in the middle column only. With minDepth 2 and a height of 62.5, the
            // probe at 61 must still have water above it.
            return env.GetWaterDepth(new Vector3d(v.x, v.y - minDepth + 0.5, v.z)) > 0f;
        }

        private bool TooClose(Vector3 p)
        {
            foreach (var s in placed)
            {
                if (s == null) continue;
                var q = s.transform.position;
                float dx = q.X - p.X, dz = q.Z - p.Z;
                // Compares squared horizontal distances. At spacing 20 the limit is 400: offsets
                // of 12 and 15 give 369 and are rejected, while 12 and 16 give exactly 400 and
                // pass.
                if (dx * dx + dz * dz < minSpacing * minSpacing) return true;
            }
            return false;
        }
    }
}
