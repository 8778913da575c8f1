using Engine;
using Voxels;

namespace Vesk.NPC
{
    /// <summary>
    /// Spawn-point searches on the voxel terrain. Heights come from the environment at world
    /// coordinates and are capped at the terrain's spawn height; only painted terrain counts, since
    /// a column not generated yet has no ground to stand on.
    /// </summary>
    public partial class EntityManager
    {
        /// <summary>Lowest terrain height a creature is spawned on (the water surface is 25).</summary>
        public const float MinSpawnGround = 26f;

        private static float HeightCap(VoxelEnvironment env) =>
            env.world?.terrainGenerator?.maxHeightPlayerSpawn ?? float.MaxValue;

        /// <summary>A random horizontal unit direction; zero when the sample lands on the centre.</summary>
        private static Vector3 GroundDirection()
        {
            var u = Rand.insideUnitCircle;
            if (u.LengthSquared() < 1e-10f) return Vector3.Zero;
            return Vector3.Normalize(new Vector3(u.X, 0f, u.Y));
        }

        /// <summary>Capped terrain height at a scene point, or NaN when that column is not painted yet.</summary>
        private static float ReadyTerrainHeight(VoxelEnvironment env, Vector3 scene, float cap)
        {
            var v = env.ToVoxelSpace(scene);
            float h = env.GetTerrainHeight(v);
            if (!env.IsTerrainReadyAt(new Vector3d(v.x, h - 0.5, v.z))) return float.NaN;
            return MathF.Min(h, cap);
        }

        private static bool WallAt(VoxelEnvironment env, Vector3 scene) => env.IsWallAtPosition(env.ToVoxelSpace(scene));

        private static bool PaintedAt(VoxelEnvironment env, Vector3 scene)
        {
            var v = env.ToVoxelSpace(scene);
            return env.IsTerrainReadyAt(new Vector3d(v.x, env.GetTerrainHeight(v) - 0.5, v.z));
        }

        /// <summary>A ground point from the minimum to the spawn distance around the centre; the zero vector when none.</summary>
        public Vector3 GetValidSpawnPosition()
        {
            var env = VoxelEnvironment.instance;
            if (env == null || playerTransform == null) return Vector3.Zero;
            var player = playerTransform.position;
            var centre = customCenter ? customCenterPosition : player;
            if (TryGround(env, centre, player, 25, float.MaxValue, checkDistance: !customCenter, spaceBuilders: false, out var p)) return p;
            var fallback = centre + GroundDirection() * minSpawnDistance;
            fallback.Y = centre.Y < 25f ? MinSpawnGround : centre.Y;
            return PaintedAt(env, fallback) ? fallback : Vector3.Zero;
        }

        /// <summary>A point in the air above painted terrain around the player; the zero vector when none.</summary>
        public Vector3 GetValidFlyingSpawnPosition()
        {
            var env = VoxelEnvironment.instance;
            if (env == null || playerTransform == null) return Vector3.Zero;
            var player = playerTransform.position;
            float cap = HeightCap(env);
            for (int i = 0; i < 30; i++)
            {
                var p = player + Rand.insideUnitSphere * spawnRadius;
                float h = ReadyTerrainHeight(env, p, cap);
                float flight = Rand.Range(minFlyingPetHeight, maxFlyingPetHeight);
                float d = Vector3.Distance(player, p);
                if (d < minSpawnDistance || d > spawnRadius) continue;
                if (float.IsNaN(h) || h < MinSpawnGround) continue;
                var raised = new Vector3(p.X, h + flight, p.Z);
                if (WallAt(env, raised)) continue;
                return raised;
            }
            return Vector3.Zero;
        }

        /// <summary>A ground point for a builder: low flat land (26 to 35) round the player, away from other builders.</summary>
        public Vector3 GetValidBuilderSpawnPosition()
        {
            var env = VoxelEnvironment.instance;
            if (env == null || playerTransform == null) return Vector3.Zero;
            var player = playerTransform.position;
            if (TryGround(env, player, player, 50, 35f, checkDistance: true, spaceBuilders: true, out var p)) return p;
            var fallback = new Vector3(player.X + Rand.Range(-minSpawnDistance, minSpawnDistance), player.Y < 25f ? MinSpawnGround : player.Y,
                player.Z + Rand.Range(-minSpawnDistance, minSpawnDistance));
            return PaintedAt(env, fallback) ? fallback : Vector3.Zero;
        }

        /// <summary>
        /// The ground tries: a direction and a distance from the centre, the capped painted terrain
        /// height there (26 up to <paramref name="maxGround"/>), a point a metre above it that is no wall.
        /// </summary>
        private bool TryGround(VoxelEnvironment env, Vector3 centre, Vector3 player, int tries, float maxGround, bool checkDistance, bool spaceBuilders, out Vector3 point)
        {
            float cap = HeightCap(env);
            for (int i = 0; i < tries; i++)
            {
                var dir = GroundDirection();
                float dist = Rand.Range(minSpawnDistance, spawnRadius);
                var p = new Vector3(centre.X + dir.X * dist, centre.Y, centre.Z + dir.Z * dist);
                float h = ReadyTerrainHeight(env, p, cap);
                if (float.IsNaN(h) || h < MinSpawnGround || h > maxGround) continue;
                p.Y = h + 1f;
                if (checkDistance)
                {
                    float d = Vector3.Distance(player, p);
                    if (d < minSpawnDistance || d > spawnRadius) continue;
                }
                if (spaceBuilders && TooCloseToBuilder(env.ToVoxelSpace(p))) continue;
                if (WallAt(env, p)) continue;
                point = p;
                return true;
            }
            point = Vector3.Zero;
            return false;
        }

        private bool TooCloseToBuilder(Vector3d p)
        {
            double min = minDistanceBetweenBuilders;
            foreach (var b in builderPositions)
                if (Vector3d.Distance(b, p) < min) return true;
            return false;
        }
    }
}
