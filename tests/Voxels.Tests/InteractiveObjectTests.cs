/*
 * Follows one custom-model voxel from placing to destruction and checks what its spawned object
 * hears. CountingDoor logs its callbacks in a shared list, and FakeCharacter plays the player,
 * noting the cells it is told it entered. The test moves the player and runs a host step after
 * each move, so the order of moves decides the order of the log.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class InteractiveObjectTests
{
    private sealed class CountingDoor : VoxelInteractiveObject
    {
        /// <summary>
        /// Static because the template creates the door, not the test. The test clears it first, so
        /// no earlier entries upset the exact comparison.
        /// </summary>
        public static readonly List<string> Calls = new();
        public override void OnStart() => Calls.Add("start");
        public override void OnPlayerApproach() => Calls.Add("approach");
        public override void OnPlayerGoesAway() => Calls.Add("away");
        public override void OnDestroyStep() { Calls.Add("destroy"); Unregister(); }
    }

    private sealed class FakeCharacter : Behaviour, IVoxelCharacterController
    {
        public VoxelHitInfo crosshairHitInfo => VoxelHitInfo.None;
        public void UpdateLook() { }
        public bool isReady => true;
        public void MoveTo(Vector3 newPosition) => transform.position = newPosition;
        public float GetCharacterHeight() => 1.8f;
        public readonly List<int> entered = new();
        public void CheckEnterTrigger(VoxelChunk chunk, int voxelIndex) => entered.Add(voxelIndex);
    }

    [Fact]
    public void A_custom_model_voxel_spawns_its_object_at_the_cell_which_hears_the_player_and_goes_with_the_voxel()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        CountingDoor.Calls.Clear();
        // Registered before the voxel is placed, since the definition refers to the template by
        // name only.
        Templates.Register("Test/Door", go => go.AddComponent<CountingDoor>().interactionDistance = 2f);
        var door = new VoxelDefinition { name = "Door", renderType = RenderType.Custom, opacity = 0, modelTemplate = "Test/Door" };
        var cell = new Vector3d(4.5, 11.5, 4.5);
        env.VoxelPlace(cell, door);
        Assert.True(env.GetVoxelIndex(cell, out var chunk, out int index));
        var obj = env.GetVoxelObject(chunk!, index);
        Assert.NotNull(obj);
        // The object stands on the cell's floor, y = 11, centred in x and z.
        Assert.Equal(env.ToSceneSpace(new Vector3d(4.5, 11, 4.5)), obj!.transform.position);
        // The decoration is a voxel object; the ground around it stays terrain.
        Assert.Equal(VoxelEnvironment.VoxelObjectLayerName, Layers.LayerToName(obj.layer));
        Assert.Equal(VoxelEnvironment.VoxelLayerName, Layers.LayerToName(obj.transform.parent!.gameObject.layer));
        Assert.Equal(VoxelEnvironment.VoxelLayerName, Layers.LayerToName(env.voxelCollider!.gameObject.layer));

        var player = new GameObject("Player").AddComponent<FakeCharacter>();
        // About 22 units from the door, far beyond its interaction distance of 2, so the first
        // step brings no approach.
        player.transform.position = env.ToSceneSpace(new Vector3d(20, 11, 20));
        env.characterController = player;
        f.host.Step();
        Assert.Equal(1, env.interactiveObjectCount);
        player.transform.position = env.ToSceneSpace(new Vector3d(5, 11, 4.5));
        f.host.Step();
        // Walking into the door's cell tells the character about it.
        player.transform.position = env.ToSceneSpace(new Vector3d(4.5, 11.2, 4.5));
        f.host.Step();
        Assert.Contains(index, player.entered);
        player.transform.position = env.ToSceneSpace(new Vector3d(20, 11, 20));
        f.host.Step();
        // Two steps were spent within range, yet approach appears once: it marks the crossing, not
        // the staying.
        Assert.Equal(new[] { "start", "approach", "away" }, CountingDoor.Calls);

        env.VoxelDestroy(cell);
        f.host.Step();
        // The variable still holds a reference, so the object's conversion to bool is what tells
        // that it was destroyed.
        Assert.False(obj);
        Assert.Equal(0, env.interactiveObjectCount);
        Assert.Equal("destroy", CountingDoor.Calls[^1]);
    }
}
