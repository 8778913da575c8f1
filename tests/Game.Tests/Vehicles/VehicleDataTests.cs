/*
 * Feeds the vehicle data readers faulty JSON, which must be refused with a message that names the
 * cause, and the shipped data, which must parse and whose loops must join end to start without a
 * click.
 */
using Engine;
using Vesk.Content.Vehicles;

namespace Vesk.Tests.Vehicles;

public class VehicleDataTests
{
    [Theory]
    [InlineData("""{ "vehicles": { "car": [ { "audioType": "EngineRunning", "clip": "x" }, { "audioType": "EngineRunning", "clip": "x" } ] }, "loops": { "x": {} } }""", "vehicle 'car' has two EngineRunning sounds")]
    [InlineData("""{ "vehicles": { "tank": [ { "audioType": "Custom", "audioID": "metal", "clip": "x" }, { "audioType": "Custom", "audioID": "metal", "clip": "x" } ] }, "clips": { "x": {} } }""", "vehicle 'tank' has two custom sounds 'metal'")]
    [InlineData("""{ "vehicles": { "bike": [ { "audioType": "Collision", "clip": "nope" } ] } }""", "unknown clip 'nope'")]
    public void A_vehicle_with_two_sounds_of_one_kind_or_an_unknown_clip_is_refused_by_name(string json, string reason)
    {
        var e = Assert.Throws<DataAssetException>(() => DataAssets.FromJson<VehicleSoundsData>(VehicleSoundsData.AssetName, json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_shipped_vehicle_data_reads_and_every_loop_repeats_without_a_seam()
    {
        var sounds = DataAssets.Parse<VehicleSoundsData>(VehicleSoundsData.AssetName);
        // The result is not needed: a fault in the data throws and fails the test.
        DataAssets.Parse<VehiclesData>(VehiclesData.AssetName);
        foreach (var (name, patch) in sounds.loops)
        {
            var clip = VehicleSounds.RenderLoop(name, patch);
            var data = new float[clip.samples];
            clip.GetData(data, 0);
            // The step from the last sample back to the first is no bigger than the clip's own steps.
            var biggest = 0f;
            for (int i = 1; i < data.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(data[i] - data[i - 1]));
            // With a largest inner step of 0.02 the jump at the seam may be 0.0301. The added 1e-4
            // lets a loop of constant value pass, where the largest step is 0.
            Assert.True(MathF.Abs(data[0] - data[^1]) <= biggest * 1.5f + 1e-4f, $"the loop '{name}' clicks where it repeats");
        }
    }
}
