/*
 * Checks two kinds of bookkeeping that depend on order: cell reservations made before their chunk
 * exists, and origin shifts over nested transforms. Reservations are counted, so each ReserveCell
 * needs its own ReleaseCell, and a waiting one must reach the chunk when GetVoxelIndex creates it.
 * Shifts must move a parent and child together by the same amount, whichever was registered first.
 */
using Engine;

namespace Voxels.Tests;

public class ReservationAndNestedShiftTests
{
    [Fact]
    public void A_reservation_made_before_its_chunk_exists_holds_once_the_chunk_is_made_and_releases_alike()
    {
        using var f = new WorldFixture();
        var env = f.env;
        // Far from the anchor: no chunk there yet.
        const int x = 900, y = 12, z = 900;
        Assert.False(env.GetVoxelIndex(x, y, z, out _, out _));
        env.ReserveCell(x, y, z);
        env.ReserveCell(x, y, z);
        Assert.True(env.IsCellReserved(x, y, z));

        Assert.True(env.GetVoxelIndex(x, y, z, out var chunk, out int index, createChunkIfNotExists: true));
        // The chunk itself must now report the reservation, which was made when there was no chunk
        // to hold it.
        Assert.True(chunk!.CheckIndexHaveBuildModel(index));
        env.ReleaseCell(x, y, z);
        Assert.True(env.IsCellReserved(x, y, z)); // reserved twice, released once
        env.ReleaseCell(x, y, z);
        Assert.False(chunk.CheckIndexHaveBuildModel(index));

        // Releasing while the chunk is still to be made drops the waiting reservation.
        env.ReserveCell(-900, y, -900);
        env.ReleaseCell(-900, y, -900);
        Assert.False(env.IsCellReserved(-900, y, -900));
        Assert.True(env.GetVoxelIndex(-900, y, -900, out var other, out int i2, createChunkIfNotExists: true));
        Assert.False(other!.CheckIndexHaveBuildModel(i2));
    }

    [Fact]
    public void A_shift_moves_a_registered_transform_once_when_its_ancestor_is_registered_after_it()
    {
        using var f = new WorldFixture();
        var env = f.env;
        var anchor = new GameObject("Anchor");
        env.distanceAnchor = anchor.transform;
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(5, 0, 0);
        // The child goes first on purpose, so its ancestor is not yet known when it registers.
        Assert.True(env.RegisterTransformForOriginShift(child.transform));
        Assert.True(env.RegisterTransformForOriginShift(root.transform));

        Assert.True(env.TryOriginShift(new Vector3(100, 0, 0)));
        Assert.Equal(new Vector3(-100, 0, 0), root.transform.position);
        // The child stands at -100 + 5 = -95; shifting it on its own as well would give -195.
        Assert.Equal(new Vector3(-95, 0, 0), child.transform.position);
    }
}
