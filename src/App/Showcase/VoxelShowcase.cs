/*
 * Sets up a camera, a sun and an endless block world, then lets the voxel environment drive the
 * rest through callbacks. Once active, the environment uses ShowcaseHills for terrain heights and
 * chunk contents, and raises the events that Build subscribed to; when the world is loaded,
 * Decorate picks a building site and places the house. Decorate stores that site in the static
 * houseSpot, which CircleCamera reads on each update to orbit it. The environment must be fully
 * configured before its object is activated.
 */
using Engine;
using Voxels;

namespace Vesk.App.Showcase;

/// <summary>
/// The block world on its own: rolling hills with a lake, beaches, trees, flowers, a small
/// house with glass, a torch-lit cave mouth and drifting clouds, seen from a slowly circling camera.
/// </summary>
public sealed class VoxelShowcase : IShowcase
{
    public string SceneName => "voxel-showcase";

    /// <summary>
    /// The camera is made first because the environment takes it both as its camera and as the
    /// anchor for distances.
    /// </summary>
    public void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.farClipPlane = 400f;
        camGo.AddComponent<CircleCamera>();

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sunGo.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        var gen = new ShowcaseHills();
        var world = new WorldDefinition
        {
            name = "Showcase", seed = 1234, terrainGenerator = gen, infinite = true, cloudAltitude = 70,
            voxelDefinitions = [ShowcaseHills.Planks, ShowcaseHills.Glass, ShowcaseHills.Torch, ShowcaseHills.Brick],
        };
        var envGo = new GameObject("Voxel Environment");
        // The object is kept inactive while the component is added, so that its startup waits for
        // SetActive(true) below. World, camera and both event handlers are then in place before
        // anything runs; activating earlier could start without a world or raise events nobody
        // hears.
        envGo.SetActive(false);
        var env = envGo.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.ApplyQualityPreset(VoxelQualityPreset.High);
        env.distanceAnchor = camGo.transform;
        env.cameraMain = cam;
        env.OnInitialized += () => env.GenerateAllVisibleChunksNow(10);
        env.OnWorldLoaded += () => Decorate(env);
        envGo.SetActive(true);
    }

    /// <summary>Where the house stands (found on dry, level ground near the origin).</summary>
    internal static Vector3 houseSpot = new(3, 0, 3);

    /// <summary>
    /// Tries spots on widening rings around the origin, 16 directions on each, and takes the first
    /// that fits, so nearer rings win. If none fits, it returns false but still sets the outputs to
    /// the origin and its ground level, so the caller can use them either way.
    /// </summary>
    private static bool FindDrySpot(VoxelEnvironment env, out int sx, out int sz, out int ground)
    {
        for (int r = 0; r < 48; r += 2)
        for (int a = 0; a < 16; a++)
        {
            // Steps of 22.5 degrees, cut to whole blocks: r = 10 and a = 2 give 7.07 each way, so
            // (7, 7). At r = 0 the directions coincide.
            sx = (int)(MathF.Cos(a * MathF.Tau / 16) * r);
            sz = (int)(MathF.Sin(a * MathF.Tau / 16) * r);
            int lo = int.MaxValue, hi = int.MinValue;
            // Checks the 6 by 5 house plus one block all round, which is the area the roof covers.
            // Keep these bounds in step with the roof loops in Decorate.
            for (int x = -1; x < 7; x++)
            for (int z = -1; z < 6; z++)
            {
                int g = env.GetHeightMapInfo(sx + x, sz + z).groundLevel;
                lo = Math.Min(lo, g); hi = Math.Max(hi, g);
            }
            // The lowest column must be at least two above the water, and the ground may vary by
            // one block at most. Reporting the highest column keeps the house's bottom layer clear
            // of the soil.
            if (lo >= env.waterLevel + 2 && hi - lo <= 1) { ground = hi; return true; }
        }
        sx = sz = 0;
        ground = env.GetHeightMapInfo(0, 0).groundLevel;
        return false;
    }

    /// <summary>A little house, a torch and a note on screen once the ground is there.</summary>
    private static void Decorate(VoxelEnvironment env)
    {
        // The result is not checked because the fallback at the origin serves as well.
        FindDrySpot(env, out int hx, out int hz, out int ground);
        // Also moves the camera's orbit, since CircleCamera reads this field. The Y is the first
        // layer above the ground.
        houseSpot = new Vector3(hx, ground + 1, hz);
        int y0 = ground + 1;
        var planks = env.GetVoxelDefinition("Planks")!;
        var glass = env.GetVoxelDefinition("Glass")!;
        var brick = env.GetVoxelDefinition("Brick")!;
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 6; x++)
        for (int z = 0; z < 5; z++)
        {
            // Just the outer ring of each layer is built; inside cells are skipped. On the front
            // wall, z = 0, the door leaves x = 1 open for two layers, and x = 2 and 3 on layer 1
            // become glass. The top layer is brick.
            bool wall = x == 0 || x == 5 || z == 0 || z == 4;
            if (!wall) continue;
            bool window = y == 1 && (x == 2 || x == 3) && z == 0;
            bool door = z == 0 && x == 1 && y < 2;
            if (door) continue;
            env.VoxelPlace(new Vector3d(hx + x + 0.5, y0 + y + 0.5, hz + z + 0.5), window ? glass : y == 3 ? brick : planks);
        }
        // The roof is layer 4, directly on the walls, and reaches one block beyond them on each
        // side.
        for (int x = -1; x < 7; x++)
        for (int z = -1; z < 6; z++)
            env.VoxelPlace(new Vector3d(hx + x + 0.5, y0 + 4.5, hz + z + 0.5), brick, new Color32(190, 90, 70, 255));
        // The ray starts 1.5 blocks outside the x = 0 wall and runs towards it, so the hit
        // describes the outer face on which the torch is hung. Without a hit no torch is placed.
        // An existing torch item is reused before a new one is made from the voxel.
        if (env.RayCast(new Vector3d(hx - 1.5, y0 + 1.5, hz + 2.5), Vector3.UnitX, out var hit, 5))
            env.TorchAttach(hit, env.GetItemDefinition("Torch") ?? env.AddItemDefinition(env.GetVoxelDefinition("Torch")!));
        // A few cracked blocks on the front wall and a crater beside the house.
        for (int x = 1; x < 5; x++) env.VoxelDamage(new Vector3d(hx + x + 0.5, y0 + 0.5 + (x % 2), hz + 0.5), 3 + 2 * x);
        // Aims at the top ground block, 3.5 blocks out from the wall's outer face at hx + 6.
        env.VoxelDamage(new Vector3d(hx + 9.5, y0 - 0.5, hz + 2.5), 40, 2.6f, attenuateDamageWithDistance: true, addParticles: true);
        env.ShowMessage("<color=green>Voxel world </color><color=yellow>ready</color>", 30);
    }

    /// <summary>Circles the scene slowly at a height that follows the terrain.</summary>
    private sealed class CircleCamera : Behaviour
    {
        private float _angle = 200f;

        protected override void Update()
        {
            // Six degrees a second, scaled by frame time, makes a full circle in a minute at any
            // frame rate.
            _angle += 6f * Time.deltaTime;
            var env = VoxelEnvironment.instance;
            float rad = _angle * MathF.PI / 180f;
            // Half of the 6 by 5 footprint, so the orbit is centred on the house rather than on
            // its corner.
            var c = houseSpot + new Vector3(3, 0, 2.5f);
            var target = c + new Vector3(0, 2f, 0);
            // Angle 0 lies towards +Z and 90 towards +X. The starting 200 degrees puts the camera
            // about 21 blocks out on the -Z side, facing the wall with the door.
            var p = new Vector3(c.X + MathF.Sin(rad) * 22f, 0, c.Z + MathF.Cos(rad) * 22f);
            // Until an environment exists, a height of 20 stands in so the camera can still be
            // placed.
            float ground = env?.GetTerrainHeight(env.ToVoxelSpace(p), includeWater: true) ?? 20f;
            // Takes the higher of the terrain below and the house's base, so valleys do not pull
            // the camera down: ground 15 with a base of 22 gives 30.
            p.Y = MathF.Max(ground, c.Y) + 8f;
            // Position comes before LookAt, which aims from wherever the transform is at that
            // moment.
            transform.position = p;
            transform.LookAt(target);
        }
    }

    /// <summary>Hills from gradient noise over a sea level, with sand beaches, trees and flowers.</summary>
    private sealed class ShowcaseHills : VoxelTerrainGenerator
    {
        /// <summary>
        /// The definitions are static so that Build, Init, BuildTree and PaintChunk refer to the
        /// same instances.
        /// </summary>
        public static readonly VoxelDefinition Grass = new() { name = "Grass", textureTop = new VoxelTexture(TexturePattern.GrassTop, new Color32(96, 176, 64, 255), new Color32(72, 146, 52, 255)), textureSide = new VoxelTexture(TexturePattern.GrassSide, new Color32(96, 176, 64, 255), new Color32(126, 90, 58, 255)), textureBottom = new VoxelTexture(TexturePattern.Noise, new Color32(126, 90, 58, 255), new Color32(104, 74, 48, 255)) };
        public static readonly VoxelDefinition Dirt = new() { name = "Dirt", textureSide = new VoxelTexture(TexturePattern.Noise, new Color32(126, 90, 58, 255), new Color32(104, 74, 48, 255)) };
        public static readonly VoxelDefinition Stone = new() { name = "Stone", textureSide = new VoxelTexture(TexturePattern.Stone, new Color32(136, 136, 140, 255), new Color32(104, 104, 110, 255)), resistancePoints = 30 };
        public static readonly VoxelDefinition Sand = new() { name = "Sand", textureSide = new VoxelTexture(TexturePattern.Sand, new Color32(226, 210, 152, 255), new Color32(204, 188, 132, 255)) };
        public static readonly VoxelDefinition Log = new() { name = "Log", textureSide = new VoxelTexture(TexturePattern.Wood, new Color32(110, 80, 48, 255), new Color32(88, 62, 38, 255)), textureTop = new VoxelTexture(TexturePattern.WoodTop, new Color32(160, 128, 82, 255), new Color32(110, 80, 48, 255)) };
        public static readonly VoxelDefinition Leaves = new() { name = "Leaves", renderType = RenderType.Cutout, opacity = 3, textureSide = new VoxelTexture(TexturePattern.Leaves, new Color32(60, 140, 50, 255), new Color32(40, 110, 40, 255)), canReplaceBuilding = true };
        public static readonly VoxelDefinition Flower = new() { name = "Flower", renderType = RenderType.CutoutCross, opacity = 0, resistancePoints = 1, canReplaceBuilding = true, textureSide = new VoxelTexture(TexturePattern.Flower, new Color32(230, 70, 90, 255), new Color32(60, 150, 50, 255)) };
        public static readonly VoxelDefinition TallGrass = new() { name = "TallGrass", renderType = RenderType.CutoutCross, opacity = 0, resistancePoints = 1, canReplaceBuilding = true, textureSide = new VoxelTexture(TexturePattern.Plant, new Color32(70, 150, 50, 255), new Color32(110, 190, 70, 255)) };
        public static readonly VoxelDefinition Planks = new() { name = "Planks", textureSide = new VoxelTexture(TexturePattern.Planks, new Color32(184, 142, 88, 255), new Color32(130, 98, 60, 255)) };
        public static readonly VoxelDefinition Glass = new() { name = "Glass", renderType = RenderType.Transparent, opacity = 0, textureSide = new VoxelTexture(TexturePattern.Glass, new Color32(220, 235, 240, 255), new Color32(180, 210, 230, 255)) };
        public static readonly VoxelDefinition Brick = new() { name = "Brick", textureSide = new VoxelTexture(TexturePattern.Bricks, new Color32(168, 74, 56, 255), new Color32(206, 200, 188, 255)) };
        public static readonly VoxelDefinition Torch = new() { name = "Torch", renderType = RenderType.Custom, opacity = 0, lightIntensity = 15, placeOnWalls = true, resistancePoints = 1, textureSide = new VoxelTexture(TexturePattern.Torch, new Color32(110, 80, 40, 255), new Color32(255, 170, 50, 255)) };

        private readonly NoiseTexture _noise = new() { size = 256, cells = 4, octaves = 4, seed = 11 };
        private float[] _values = [];
        private int _size;
        /// <summary>
        /// One entry for each column of a 16 by 16 chunk. PaintChunk refills it on each call, so
        /// its contents hold for the current chunk only.
        /// </summary>
        private readonly HeightMapInfo[] _heights = new HeightMapInfo[256];
        private ModelDefinition? _tree;

        public ShowcaseHills() { waterLevel = 18; maxHeight = 64; }

        /// <summary>
        /// Has to run before heights or chunks are asked for: until then the noise array is empty
        /// and there is no tree model.
        /// </summary>
        public override void Init()
        {
            NoiseTools.LoadNoiseTexture(_noise, out _values, out _size);
            foreach (var vd in new[] { Grass, Dirt, Stone, Sand, Log, Leaves, Flower, TallGrass }) env?.AddVoxelDefinition(vd);
            _tree = BuildTree();
        }

        private static ModelDefinition BuildTree()
        {
            // The model starts without bits because GetIndex needs its dimensions; the finished
            // list is assigned at the end.
            var md = new ModelDefinition("Tree", 5, 7, 5, []);
            var bits = new List<ModelBit>();
            for (int y = 0; y < 5; y++) bits.Add(new ModelBit(md.GetIndex(2, y, 2), Log, default));
            for (int y = 3; y < 7; y++)
            for (int z = 0; z < 5; z++)
            for (int x = 0; x < 5; x++)
            {
                // Layers 3 and 4 reach two blocks from the trunk, layers 5 and 6 just one. Leaving
                // out the trunk cell and the four corners gives 20 leaves on each wide layer, and
                // 9 on each narrow one.
                int r = y >= 5 ? 1 : 2;
                if (Math.Abs(x - 2) > r || Math.Abs(z - 2) > r || (x == 2 && z == 2 && y < 5)) continue;
                if (Math.Abs(x - 2) == 2 && Math.Abs(z - 2) == 2) continue;
                bits.Add(new ModelBit(md.GetIndex(x, y, z), Leaves, default));
            }
            md.bits = bits.ToArray();
            return md;
        }

        public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
        {
            float n = NoiseTools.GetNoiseValueBilinear(_values, _size, x * 0.45 + 40, z * 0.45 + 90);
            float ridge = NoiseTools.GetNoiseValueBilinear(_values, _size, x * 1.3, z * 1.3, ridgeNoise: true);
            // The height in blocks is divided by maxHeight to give a fraction. With n = 0.5 and no
            // ridge, that is 19 blocks, or about 0.3 of 64, one above the water level.
            altitude = (6 + n * 26 + ridge * 3) / maxHeight;
            moisture = 0.5f;
        }

        public override bool PaintChunk(VoxelChunk chunk)
        {
            var e = env!;
            // The chunk's position is its centre, so subtracting 8 gives the lowest corner of its
            // 16 blocks.
            int x0 = (int)chunk.position.x - 8, y0 = (int)chunk.position.y - 8, z0 = (int)chunk.position.z - 8;
            e.GetHeightMapInfoFast(x0, z0, _heights);
            bool any = false;
            for (int col = 0; col < 256; col++)
            {
                int g = _heights[col].groundLevel;
                // The column number packs x in the low four bits and z above them: 37 is x 5, z 2.
                int wx = x0 + (col & 15), wz = z0 + (col >> 4);
                bool beach = g <= waterLevel + 1;
                for (int y = 0; y < 16; y++)
                {
                    // Each layer holds 256 voxels, so y = 2 with column 37 is index 549.
                    int wy = y0 + y, i = (y << 8) | col;
                    // From the bottom up: stone, four layers of soil, a surface block, then water
                    // up to the water level. With ground at 30, stone ends at 25 and grass is at
                    // 30; with ground at 10, sand runs from 6 to 10 and water from 11 to 18.
                    if (wy < g - 4) chunk.voxels[i].SetFast(Stone, 15);
                    else if (wy < g) chunk.voxels[i].SetFast(beach ? Sand : Dirt, 15);
                    else if (wy == g) chunk.voxels[i].SetFast(beach ? Sand : Grass, 15);
                    else if (wy <= waterLevel) chunk.voxels[i].SetFastWater(e.waterVoxel!, 15);
                    else
                    {
                        if (wy == g + 1 && !beach)
                        {
                            float r = WorldRand.GetValue(wx, wy, wz);
                            // One value decides among the plants, so the order of the tests
                            // matters: below 0.004 a tree, up to 0.05 a flower, up to 0.16 tall
                            // grass. Near the origin trees are held back and such a value gives a
                            // flower. A tree is wider than one column, so it is requested instead
                            // of written here.
                            if (r < 0.004f && (wx < -4 || wx > 16 || wz < -4 || wz > 15)) e.RequestTreeCreation(new Vector3d(wx + 0.5, g, wz + 0.5), _tree);
                            else if (r < 0.05f) chunk.voxels[i].SetFast(Flower, 0);
                            else if (r < 0.16f) chunk.voxels[i].SetFast(TallGrass, 0);
                        }
                        continue;
                    }
                    any = true;
                }
                // One column whose ground is at or below the chunk's top layer is enough to mark
                // the whole chunk.
                if (y0 + 15 >= g) chunk.isAboveSurface = true;
            }
            return any;
        }
    }
}
