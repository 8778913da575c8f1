using Engine;
using Pg58.Quest;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.Tests.World;

public class ModelBuildingTests
{
    /// <summary>
    /// The one cell rule: for both size parities, at a fractional position, in all four turns, the
    /// red markers, a whole placement and a block-by-block build take exactly the same cells.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 0)]
    [InlineData(3, 2, 3, 90)]
    [InlineData(3, 2, 3, 180)]
    [InlineData(3, 2, 3, 270)]
    [InlineData(4, 2, 2, 0)]
    [InlineData(4, 2, 2, 90)]
    [InlineData(4, 2, 2, 180)]
    [InlineData(4, 2, 2, 270)]
    public void Markers_whole_placement_and_block_by_block_fill_the_same_cells(int sx, int sy, int sz, int turn)
    {
        using var f = new BuildingFixture();
        // An L of cells, so a wrong turn or mirror shows.
        var entry = f.Entry(sx, sy, sz, filled: (x, y, z) => y == 0 || x == 0);
        var at = new Vector3d(10.3, 4.0, -7.6);

        var check = f.Preview(entry, at, turn, out bool blocked);
        Assert.False(blocked);
        var markers = check.listPoint.Select(p => BuildingFixture.CellAt(f.env, p.transform.position)).ToHashSet();
        Assert.Equal(entry.BlockCount, markers.Count);

        f.env.ModelPlace(at, entry.modelDefinition, turn);
        foreach (var (x, y, z) in markers) Assert.True(f.Solid(x, y, z));
        Assert.Equal(markers.Count, SolidCellsAround(f, markers));
        foreach (var (x, y, z) in markers) f.env.VoxelDestroy(new Vector3d(x + 0.5, y + 0.5, z + 0.5));

        check = f.Preview(entry, at, turn, out blocked);
        Assert.False(blocked);
        var model = f.PlaceWithHints(entry, check);
        var placeholders = model.GetComponentsInChildren<BlockGO>(true).ToList();
        Assert.Equal(markers, placeholders.Select(b => b.cell).ToHashSet());
        foreach (var (x, y, z) in markers) Assert.True(f.env.IsCellReserved(x, y, z));

        // Built in the order the hint offers.
        while (model && model.GetBlockNotBuilt(Vector3.Zero) is { } next)
            f.Fill(next);
        f.host.Step();
        Assert.False(model);
        foreach (var (x, y, z) in markers)
        {
            Assert.True(f.Solid(x, y, z));
            Assert.False(f.env.IsCellReserved(x, y, z));
        }
        Assert.Equal(markers.Count, SolidCellsAround(f, markers));
    }

    private static int SolidCellsAround(BuildingFixture f, HashSet<(int x, int y, int z)> cells)
    {
        int n = 0;
        int x0 = cells.Min(c => c.x) - 2, x1 = cells.Max(c => c.x) + 2;
        int z0 = cells.Min(c => c.z) - 2, z1 = cells.Max(c => c.z) + 2;
        int y0 = cells.Min(c => c.y) - 2, y1 = cells.Max(c => c.y) + 2;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (f.Solid(x, y, z)) n++;
        return n;
    }

    [Fact]
    public void The_placement_check_marks_every_point_and_blocks_only_what_may_not_be_built_over()
    {
        using var f = new BuildingFixture(infinite: false, extent: 128);
        var one = f.Entry(1, 1, 1);
        // The finite bound is [-63, 63] on the markers, which sit on cell centres.
        foreach (var (x, free) in new[] { (62.2, true), (-62.7, true), (63.0, false), (-63.2, false) })
        {
            f.Preview(one, new Vector3d(x, 4, 0), 0, out bool blocked);
            Assert.Equal(!free, blocked);
            f.Preview(one, new Vector3d(0, 4, x), 0, out blocked);
            Assert.Equal(!free, blocked);
        }

        // A row of five over: water, a replaceable plant, stone, a reserved empty cell, a cell of no chunk yet.
        var row = f.Entry(5, 1, 1);
        var at = new Vector3d(2.5, 4, 0.5);
        var check = f.Preview(row, at, 0, out _);
        var cells = check.listPoint.Select(p => BuildingFixture.CellAt(f.env, p.transform.position)).ToList();
        f.env.VoxelPlace(Center(cells[0]), f.env.waterVoxel, false);
        f.env.VoxelPlace(Center(cells[1]), f.bush, false);
        f.env.VoxelPlace(Center(cells[2]), f.stone, false);
        f.env.GetVoxelIndex(cells[3].Item1, cells[3].Item2, cells[3].Item3, out _, out _, createChunkIfNotExists: true);
        f.env.ReserveCell(cells[3].Item1, cells[3].Item2, cells[3].Item3);
        check = f.Preview(row, at, 0, out bool rowBlocked);
        Assert.True(rowBlocked);
        var red = check.listPoint.Select(p => p.mesh == null ? (bool?)null : p.mesh.enabled).ToList();
        Assert.Equal(new bool?[] { false, false, true, true, false }, red);

        // A cell whose chunk does not exist is free.
        var far = f.Entry(1, 1, 1, vd: f.brick);
        f.Preview(far, new Vector3d(40, 200, 40), 0, out bool farBlocked);
        Assert.False(f.env.GetVoxelIndex(40, 200, 40, out _, out _));
        Assert.False(farBlocked);
    }

    private static Vector3d Center((int x, int y, int z) c) => new(c.x + 0.5, c.y + 0.5, c.z + 0.5);

    [Fact]
    public void Opening_follows_built_blocks_the_hint_prefers_new_neighbours_and_completion_pays_once()
    {
        using var f = new BuildingFixture();
        var quests = new GameObject("quests").AddComponent<QuestManager>();
        var counted = new List<QuestType>();
        quests.OnGameplayAction += a => counted.Add(a.Type);
        var entry = f.Entry(3, 2, 1);
        entry.questTypeModelBuild = QuestType.BuildingResidential - 1;
        entry.rewards.Add(new QuestReward { type = RewardType.Gold, amount = new Amount { amountMin = 50, amountMax = 50 } });
        var check = f.Preview(entry, new Vector3d(0.5, 2, 0.5), 0, out _);
        var model = f.PlaceWithHints(entry, check);

        // The lowest layer opens at once; the upper one is closed (inactive, reserved).
        Assert.Equal(3, model.listActive.Count);
        Assert.All(model.listActive, b => Assert.Equal(0, b.pos.y));
        var upper = model.GetBlock(0, 1, 0)!;
        Assert.False(upper.gameObject.activeSelf);

        // Building the left block opens its unbuilt face neighbours: right (1,0,0) and above (0,1,0).
        var left = model.GetBlock(0, 0, 0)!;
        f.Fill(left);
        Assert.Equal(new[] { (1, 0), (0, 1) }, model.newActive.Select(b => (b.pos.x, b.pos.y)).ToArray());
        Assert.True(upper.gameObject.activeSelf);
        // The nearest new neighbour wins over an older open block that is nearer still.
        var farRight = model.GetBlock(2, 0, 0)!;
        Assert.DoesNotContain(model.GetBlockNotBuilt(farRight.transform.position), new[] { farRight });
        // Down is a neighbour too: the upper middle block lists the unbuilt one under it (y - 1) after its right one.
        f.Fill(upper);
        f.Fill(model.GetBlock(1, 1, 0)!);
        Assert.Equal(new[] { (2, 1), (1, 0) }, model.newActive.Select(b => (b.pos.x, b.pos.y)).ToArray());

        int coins = f.record.user_coin;
        while (model && model.GetBlockNotBuilt(Vector3.Zero) is { } next)
            f.Fill(next);
        Assert.Equal(coins + 50, f.record.user_coin);
        Assert.Equal(new[] { QuestType.BuildingResidential - 1, QuestType.BuildingResidential }, counted);
        Assert.Empty(f.record.GetDataModelBuildGoWorld());
        Assert.Contains("done", f.controller.calls);
        // A late second completion pays nothing more.
        model.BuildDone();
        Assert.Equal(coins + 50, f.record.user_coin);
    }

    [Fact]
    public void Finishing_at_once_or_abandoning_leaves_no_reservation_and_a_rebuilt_model_counts_its_built_blocks()
    {
        using var f = new BuildingFixture();
        var entry = f.Entry(2, 2, 2);
        var check = f.Preview(entry, new Vector3d(5, 3, 5), 0, out _);
        var model = f.PlaceWithHints(entry, check);
        var first = model.listActive[0];
        f.Fill(first);
        var cells = model.GetComponentsInChildren<BlockGO>(true).Select(b => b.cell).ToList();

        // Re-entry: the record comes back with its built block counted and the rest reserved again.
        var record = model.data!;
        model.Abandon();
        f.host.Step();
        foreach (var (x, y, z) in cells) Assert.False(f.env.IsCellReserved(x, y, z));
        Assert.True(f.Solid(first.cell.x, first.cell.y, first.cell.z));

        var again = Vesk.PreviewModel.ModelGO.Create(record);
        Assert.Equal(1, again.numberBuildDone);
        Assert.Equal(7, cells.Count(c => f.env.IsCellReserved(c.Item1, c.Item2, c.Item3)));
        again.AutoBuild();
        f.host.Step();
        foreach (var (x, y, z) in cells)
        {
            Assert.True(f.Solid(x, y, z));
            Assert.False(f.env.IsCellReserved(x, y, z));
        }
    }

    [Fact]
    public void A_model_rebuilt_before_its_chunks_exist_still_reserves_its_cells()
    {
        using var f = new BuildingFixture();
        var entry = f.Entry(2, 1, 2);
        var check = f.Preview(entry, new Vector3d(0, 3, 0), 0, out _);
        var record = new DataModelBuildGO(entry, check.transform.parent!.position + new Vector3(3000f, 0f, 3000f), 0f, check);
        var model = Vesk.PreviewModel.ModelGO.Create(record);
        var cells = model.GetComponentsInChildren<BlockGO>(true).Select(b => b.cell).ToList();
        Assert.False(f.env.GetVoxelIndex(cells[0].x, cells[0].y, cells[0].z, out _, out _));
        foreach (var (x, y, z) in cells) Assert.True(f.env.IsCellReserved(x, y, z));
        f.env.GetVoxelIndex(cells[0].x, cells[0].y, cells[0].z, out var chunk, out int index, createChunkIfNotExists: true);
        Assert.True(chunk!.CheckIndexHaveBuildModel(index));
    }
}
