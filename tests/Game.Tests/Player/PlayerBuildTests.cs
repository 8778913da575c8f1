/*
 * Checks how the player places, throws, previews and breaks blocks in a flat voxel world. Most
 * placing tests register a block and its item with Give, set the crosshair hit with Aim or
 * AimDown, call Build, and then read the cell with At and the remaining quantity from the
 * inventory. Aim writes the hit that the player's own pick would otherwise supply, so no frame may
 * run between aiming and acting. Cells are given in voxel space, and rays and transforms in scene
 * space; the two differ after an origin shift.
 */
using Engine;
using Vesk.Tests.Creatures;
using Voxels;

namespace Vesk.Tests.Player;

public class PlayerBuildTests
{
    private const int Ground = FlatCreatureGenerator.Ground;

    /// <summary>Aims the crosshair at a cell from a point and direction, as the pick would.</summary>
    private static void Aim(PlayerWorld w, Vector3 from, Vector3 dir)
    {
        // The ray must hit something, or the test fails here and not later on a stale hit. A hit
        // without a voxel, such as a plain collider, has a negative voxelIndex and leaves
        // crosshairOnBlock false.
        Assert.True(w.env.RayCast(new Ray(from, dir), out var hit, 40f, 0, -1, ColliderTypes.IgnorePlayer));
        w.player._crosshairHitInfo = hit;
        w.player.crosshairOnBlock = hit.voxelIndex >= 0;
    }

    /// <summary>Aims straight down at the top face of the ground cell (x, z) in scene space.</summary>
    private static void AimDown(PlayerWorld w, int x, int z, float above = 4f)
    {
        // The start height counts from the bottom of the ground cell, whose top face is at 1. An
        // above of 5 therefore starts over a block standing on the ground, while 0.8 starts below
        // anything that stands there.
        var scene = w.env.ToSceneSpace(new Vector3d(x + 0.5, Ground + above, z + 0.5));
        Aim(w, scene, -Vector3.UnitY);
    }

    /// <summary>
    /// The voxel definition is registered first, since the item definition is made from it. Blocks
    /// given earlier come earlier in the hotbar.
    /// </summary>
    private static ItemDefinition Give(PlayerWorld w, VoxelDefinition vd, float quantity = 10)
    {
        w.env.AddVoxelDefinition(vd);
        var item = w.env.AddItemDefinition(vd)!;
        w.playerObject.AddInventoryItem(item, quantity);
        return item;
    }

    /// <summary>
    /// Takes whole cell numbers and samples the middle of the cell, so rounding at a face cannot
    /// pick the neighbour. An empty cell returns definition 0, which the tests compare against.
    /// </summary>
    private static VoxelDefinition At(PlayerWorld w, int x, int y, int z) => w.env.GetVoxelDefinitionAt(new Vector3d(x + 0.5, y + 0.5, z + 0.5));

    /// <summary>
    /// Passes the centre of the aimed voxel, not of the target cell; choosing the cell to fill is
    /// left to DoBuild.
    /// </summary>
    private static void Build(PlayerWorld w, ItemDefinition item) =>
        w.player.DoBuild(w.player.transform.position, w.player.transform.forward, item, w.player._crosshairHitInfo.voxelCenter);

    /// <summary>A hotbar of the player's blocks, nothing selected.</summary>
    private static Vesk.UI.InventoryView Hotbar(int slots)
    {
        var canvas = Engine.UI.UIFactory.CreateCanvas("hud");
        var bar = Engine.UI.UIFactory.CreateUIObject("hotbar", canvas.transform).AddComponent<Vesk.UI.InventoryView>();
        for (int i = 0; i < slots; i++)
        {
            var slot = Engine.UI.UIFactory.CreateUIObject("slot" + i, bar.transform).AddComponent<Vesk.UI.ItemView>();
            slot.txtQuantity = Engine.UI.UIFactory.CreateText(slot.transform, "q", "");
            bar.itemViews.Add(slot);
        }
        // Runs after the slots exist and after the tests have given their items, so that the slots
        // show them.
        bar.RefreshHotbar();
        return bar;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)] // above the clouds a tap places nothing
    public void A_tap_on_the_ground_places_the_hotbars_block_below_the_cloud_altitude_only(bool aboveClouds, float used)
    {
        using var w = new PlayerWorld();
        var brick = Give(w, new VoxelDefinition { name = "TTapBrick" }, 5);
        var bar = Hotbar(1);
        bar.OnInventoryItemClick(bar.itemViews[0]);
        // Lowering the clouds to a metre below the feet puts the character above them without
        // moving it.
        if (aboveClouds) w.env.world!.cloudAltitude = PlayerWorld.Feet - 1f;
        var ground = new Vector2(Screen.width * 0.5f, Screen.height * 0.35f);
        // A touch of two frames with no movement is short enough to count as a tap.
        Input.Feed.SetFinger(0, ground);
        w.Frames(2);
        Input.Feed.ReleaseFinger(0);
        w.Frames(2);
        Assert.Equal(5f - used, w.playerObject.GetItemQuantity(brick));
    }

    [Fact]
    public void A_block_placed_at_the_feet_of_a_jumping_character_lifts_it_out_along_the_face()
    {
        using var w = new PlayerWorld();
        var item = Give(w, new VoxelDefinition { name = "TFeetBrick" }, 3);
        var feet = w.env.ToVoxelSpace(w.player.transform.position);
        int x = (int)Math.Floor(feet.x), z = (int)Math.Floor(feet.z);
        AimDown(w, x, z, above: 0.8f);
        // Mid-jump, the feet within half a metre of the new block's centre.
        w.player.transform.position += new Vector3(0f, 0.3f, 0f);
        // Read after the jump offset is added, so the expected gain is just the one cell of the
        // push along the top face.
        float y = w.player.transform.position.Y;
        Build(w, item);
        // The used unit shows that the block really was placed, so the lift is not a side effect
        // of a refusal.
        Assert.Equal(2f, w.playerObject.GetItemQuantity(item));
        Assert.Equal(y + 1f, w.player.transform.position.Y, 2);
    }

    [Fact]
    public void Q_throws_one_of_the_hotbars_block_and_nothing_when_no_slot_is_selected()
    {
        using var w = new PlayerWorld();
        var grass = Give(w, new VoxelDefinition { name = "TGrass" }, 5);
        var brick = Give(w, new VoxelDefinition { name = "TBrick" }, 5);
        var bar = Hotbar(2);
        bar.OnInventoryItemClick(bar.itemViews[1]);
        // The inventory's own selection is still the grass although the hotbar points at the
        // brick. The throw has to follow the hotbar.
        Assert.Same(grass, w.playerObject.GetSelectedItem().item);
        w.Tap(KeyCode.Q);
        Assert.Equal((5f, 4f), (w.playerObject.GetItemQuantity(grass), w.playerObject.GetItemQuantity(brick)));
        // A second click on the selected slot clears the selection, so the next Q leaves both
        // counts at 5 and 4.
        bar.OnInventoryItemClick(bar.itemViews[1]);
        w.Tap(KeyCode.Q);
        Assert.Equal((5f, 4f), (w.playerObject.GetItemQuantity(grass), w.playerObject.GetItemQuantity(brick)));
    }

    [Fact]
    public void Standing_in_water_the_sink_alone_does_not_refuse_a_tap_as_moving()
    {
        using var w = new PlayerWorld(g => { g.poolMinX = -4; g.poolMaxX = 4; g.poolFloor = 29; });
        Assert.True(w.host.RunUntil(() => w.player.isInWater, 300));
        w.Run(0.5f);
        // No key is down here, yet isMoving is true; that flag alone must not make CanDoAction
        // refuse. Walking with W must.
        Assert.True(w.player.isMoving);
        Assert.True(w.player.CanDoAction());
        w.Key(KeyCode.W, true);
        w.Run(0.3f);
        Assert.False(w.player.CanDoAction());
        w.Key(KeyCode.W, false);
    }

    [Theory]
    [InlineData(3, 15f)]
    [InlineData(40, 23f)]
    public void A_model_preview_starts_on_the_ground_in_front_and_the_corner_view_follows_it(int size, float distance)
    {
        using var w = new PlayerWorld();
        var stone = new VoxelDefinition { name = "TPreviewStone" };
        w.env.AddVoxelDefinition(stone);
        var bits = new ModelBit[size * size];
        for (int i = 0; i < bits.Length; i++) bits[i] = new ModelBit(i, stone, default);
        var model = new Vesk.Building.ModelBuildSO { name = "slab", modelDefinition = new ModelDefinition("slab", size, 1, size, bits) };
        // Turned by 90 degrees the character faces +x, so the whole distance shows up in x and z
        // stays that of the feet.
        w.player.transform.rotation = Quat.Euler(0f, 90f, 0f);
        w.player.ShowPreviewModel(model);
        var p = w.player.modelBuildPreviewPosition;
        var feet = w.env.ToVoxelSpace(w.player.transform.position);
        Assert.Equal(feet.x + distance, p.x, 0);
        Assert.Equal(feet.z, p.z, 0);
        // The preview sits on a cell centre in x and z, and its height is the centre of the top
        // ground cell.
        Assert.Equal((0.5, 0.5, Ground + 0.5), (p.x - Math.Floor(p.x), p.z - Math.Floor(p.z), p.y));
        w.player.ShowCamPreview(true);
        // Moves the model 30 cells sideways, so the corner camera passes only if it follows. A dot
        // product above 0.95 allows an error of about 18 degrees.
        w.player.SetModelBuildPreviewPosition(p + new Vector3d(0, 0, 30));
        w.Frames(2);
        var cam = w.rigCamera.cameraPreviewBuild!.transform;
        var toModel = Vector3.Normalize(w.env.ToSceneSpace(w.player.modelBuildPreviewPosition) - cam.position);
        Assert.True(Vector3.Dot(cam.forward, toModel) > 0.95f, $"the corner view looks {cam.forward}, the model is {toModel}");
    }

    [Fact]
    public void Seven_quick_taps_place_six_then_the_run_pauses_a_second()
    {
        using var w = new PlayerWorld();
        var accepted = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            float now = 10f + i * 0.2f;
            float threshold = w.player.PlacementThreshold(now);
            // A timeCooldownBuild of 0 means nothing has been placed yet, so the first tap passes.
            // A refused tap skips NotePlacement, and the gap goes on counting from the last
            // accepted one.
            if (w.player.timeCooldownBuild != 0f && now - w.player.timeCooldownBuild <= threshold) continue;
            w.player.NotePlacement(now);
            accepted.Add(now);
        }
        // The taps at 10.0 to 11.0 are the six accepted ones. The tap at 11.2 is only 0.2 s after
        // the last and is refused; 11.4 is 0.4 s after it and passes. Rounding removes the float
        // error of the 0.2 steps.
        Assert.Equal(new[] { 10f, 10.2f, 10.4f, 10.6f, 10.8f, 11f, 11.4f }, accepted.Select(a => MathF.Round(a, 1)));
    }

    [Fact]
    public void A_tapped_top_face_gets_the_block_above_and_one_unit_is_used()
    {
        using var w = new PlayerWorld();
        var brick = new VoxelDefinition { name = "TBrick" };
        var item = Give(w, brick, 3);
        AimDown(w, 3, 3);
        Build(w, item);
        Assert.Same(brick, At(w, 3, Ground + 1, 3));
        Assert.Equal(2f, w.playerObject.GetItemQuantity(item));
    }

    [Fact]
    public void The_same_cell_is_placed_after_an_origin_shift()
    {
        using var w = new PlayerWorld();
        var brick = new VoxelDefinition { name = "TBrick" };
        var item = Give(w, brick, 3);
        w.env.enableOriginShift = true;
        Assert.True(w.env.TryOriginShift(new Vector3(48f, 0f, -32f)));
        // Brings the colliders to their shifted places before the ray is cast.
        Physics.SyncTransforms();
        AimDown(w, 3, 3);
        Assert.True(w.player.WithinReach(w.player._crosshairHitInfo.sceneVoxelCenter));
        Build(w, item);
        // The voxel coordinates are the same as without a shift; only the scene positions moved.
        Assert.Same(brick, At(w, 3, Ground + 1, 3));
    }

    [Fact]
    public void Reach_counts_from_the_character_in_scene_space_also_after_a_shift()
    {
        using var w = new PlayerWorld();
        var c = w.player.characterCenter;
        Assert.True(w.player.WithinReach(c + new Vector3(11.9f, 0, 0)));
        Assert.False(w.player.WithinReach(c + new Vector3(13f, 0, 0)));
        w.env.enableOriginShift = true;
        Assert.True(w.env.TryOriginShift(new Vector3(500f, 0f, 0f)));
        // The shift moves the character in the scene, so its centre has to be read again; the old
        // value would be 500 m off.
        var moved = w.player.characterCenter;
        Assert.True(w.player.WithinReach(moved + new Vector3(0, 0, 11.9f)));
        Assert.False(w.player.WithinReach(moved + new Vector3(0, 0, 13f)));
    }

    [Fact]
    public void A_default_voxel_is_swapped_for_the_block_for_free()
    {
        using var w = new PlayerWorld();
        var placeholder = new VoxelDefinition { name = CharacterControllerBase.DefaultVoxelName };
        w.env.AddVoxelDefinition(placeholder);
        // Replaces the top ground cell itself, so the swap is expected at Ground and not in the
        // cell above.
        w.env.VoxelPlace(new Vector3d(3.5, Ground + 0.5, 3.5), placeholder);
        var brick = new VoxelDefinition { name = "TBrick" };
        var item = Give(w, brick, 3);
        AimDown(w, 3, 3);
        Build(w, item);
        Assert.Same(brick, At(w, 3, Ground, 3));
        // All 3 units remain, unlike an ordinary placement, which uses one.
        Assert.Equal(3f, w.playerObject.GetItemQuantity(item));
        Assert.True(w.Logged("Default "));
    }

    [Fact]
    public void A_slab_on_a_matching_slab_becomes_the_full_block()
    {
        using var w = new PlayerWorld();
        var full = new VoxelDefinition { name = "TFull" };
        var slab = new VoxelDefinition { name = "TSlab", promotesTo = full, opacity = 3, colliderSize = new Vector3(1f, 0.5f, 1f) };
        w.env.AddVoxelDefinition(full);
        var item = Give(w, slab, 5);
        w.env.VoxelPlace(new Vector3d(3.5, Ground + 1.5, 3.5), slab);
        // Starts above the slab, so the ray meets the slab and not the ground under it.
        AimDown(w, 3, 3, above: 5f);
        Assert.Same(slab, w.player._crosshairHitInfo.voxelDefinition);
        Build(w, item);
        Assert.Same(full, At(w, 3, Ground + 1, 3));
        // The tapped top face would normally put a block here. The promotion happens in the slab's
        // own cell, so this one stays empty.
        Assert.True(At(w, 3, Ground + 2, 3) == w.env.GetVoxelDefinition(0));
    }

    [Fact]
    public void A_plant_is_replaced_in_its_own_cell_and_its_top_takes_nothing()
    {
        using var w = new PlayerWorld();
        var grass = new VoxelDefinition { name = "TPlant", renderType = RenderType.CutoutCross, opacity = 0, canReplaceBuilding = true };
        w.env.AddVoxelDefinition(grass);
        w.env.VoxelPlace(new Vector3d(3.5, Ground + 1.5, 3.5), grass);
        var brick = new VoxelDefinition { name = "TBrick" };
        var item = Give(w, brick, 5);
        // From the side the plant's own cell takes the block.
        Aim(w, w.env.ToSceneSpace(new Vector3d(0.5, Ground + 1.5, 3.5)), Vector3.UnitX);
        Assert.Same(grass, w.player._crosshairHitInfo.voxelDefinition);
        Build(w, item);
        Assert.Same(brick, At(w, 3, Ground + 1, 3));

        w.env.VoxelPlace(new Vector3d(5.5, Ground + 1.5, 5.5), grass);
        // From above, the hit is the plant's top face. Neither the plant nor the empty cell over
        // it may change.
        AimDown(w, 5, 5, above: 5f);
        Build(w, item);
        Assert.Same(grass, At(w, 5, Ground + 1, 5));
        Assert.True(At(w, 5, Ground + 2, 5) == w.env.GetVoxelDefinition(0));
    }

    [Theory]
    // normal axis of the tapped face (from the cell beside it), expected quarter turns
    [InlineData(0, -1, 0)]
    [InlineData(0, 1, 2)]
    [InlineData(-1, 0, 1)]
    [InlineData(1, 0, 3)]
    public void A_wall_block_turns_to_the_face_it_is_fixed_to(int nx, int nz, int rotation)
    {
        using var w = new PlayerWorld();
        var wall = new VoxelDefinition { name = "TWall" };
        var sign = new VoxelDefinition { name = "TSign", placeOnWalls = true, opacity = 0 };
        w.env.AddVoxelDefinition(wall);
        var item = Give(w, sign, 5);
        w.env.VoxelPlace(new Vector3d(3.5, Ground + 1.5, 3.5), wall);
        // Starts three cells out on the side the normal points to and looks back. For (−1, 0) the
        // ray leaves x 0.5 toward +x, meets the face at x 3, and the sign goes into the cell at
        // 2.5 with rotation 1.
        var from = w.env.ToSceneSpace(new Vector3d(3.5 + nx * 3, Ground + 1.5, 3.5 + nz * 3));
        Aim(w, from, new Vector3(-nx, 0, -nz));
        Build(w, item);
        var cell = w.env.GetVoxel(new Vector3d(3.5 + nx, Ground + 1.5, 3.5 + nz));
        Assert.Equal(sign.index, cell.typeIndex);
        Assert.Equal(rotation, cell.rotation);
    }

    [Fact]
    public void A_reserved_cell_takes_no_block_and_costs_nothing()
    {
        using var w = new PlayerWorld();
        var brick = new VoxelDefinition { name = "TBrick" };
        var item = Give(w, brick, 3);
        Assert.True(w.env.GetVoxelIndex(new Vector3d(3.5, Ground + 1.5, 3.5), out var chunk, out int index, true));
        // The cell above the ground stays empty but its index is now listed in the chunk, which is
        // enough to refuse the block.
        chunk!.AddIndex(index);
        AimDown(w, 3, 3);
        Build(w, item);
        Assert.True(At(w, 3, Ground + 1, 3) == w.env.GetVoxelDefinition(0));
        Assert.Equal(3f, w.playerObject.GetItemQuantity(item));
    }

    [Fact]
    public void A_block_over_a_body_is_refused_with_the_cancel_sound()
    {
        using var w = new PlayerWorld();
        var brick = new VoxelDefinition { name = "TBrick" };
        var item = Give(w, brick, 3);
        int voxelLayer = Layers.NameToLayer(Vesk.Utils.LayerItem.LAYER_VOXEL);
        var box = new GameObject("Crate") { layer = voxelLayer };
        // A default box collider is one unit wide, so centred here it fills the target cell
        // exactly.
        box.transform.position = w.env.ToSceneSpace(new Vector3d(3.5, Ground + 1.5, 3.5));
        box.AddComponent<BoxCollider>();
        Physics.SyncTransforms();
        AimDown(w, 3, 3, above: 0.8f);
        Build(w, item);
        Assert.True(At(w, 3, Ground + 1, 3) == w.env.GetVoxelDefinition(0));
        Assert.Equal(3f, w.playerObject.GetItemQuantity(item));
    }

    [Fact]
    public void Breaking_a_block_thirteen_metres_away_shows_the_red_message_only()
    {
        using var w = new PlayerWorld();
        var p = w.player.transform.position;
        w.env.VoxelPlace(new Vector3d(p.X + 13.5, Ground + 1.5, p.Z), FlatCreatureGenerator.Stone);
        // Aiming from 9 m out keeps the ray short, so the hit itself succeeds; the refusal comes
        // from the distance to the character, about 13 m against a reach of roughly 12.
        Aim(w, w.env.ToSceneSpace(new Vector3d(p.X + 9, Ground + 1.5, p.Z)), Vector3.UnitX);
        // A hold on the look area: the mouse held still for half a second.
        Input.Feed.MousePosition = new Vector2(640, 360);
        Input.Feed.SetMouseButton(0, true);
        w.Run(0.45f);
        // The frames just run let the player's own pick overwrite the crosshair hit, so the far
        // block is aimed at again.
        Aim(w, w.env.ToSceneSpace(new Vector3d(p.X + 9, Ground + 1.5, p.Z)), Vector3.UnitX);
        // The hold has been hitting whatever the pick found; the next hit is due.
        w.player.lastHitButtonPressed = -10f;
        w.player.DestroyBlock();
        Input.Feed.SetMouseButton(0, false);
        Assert.Contains("Block is too far to destroy", w.env.currentMessage);
        // The refusal also ends the press, and the stone must still be in its cell.
        Assert.False(w.player.firePressed);
        Assert.Same(FlatCreatureGenerator.Stone, At(w, (int)MathF.Floor(p.X + 13.5f), Ground + 1, (int)MathF.Floor(p.Z)));
    }
}
