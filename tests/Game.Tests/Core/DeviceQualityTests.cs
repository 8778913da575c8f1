/*
 * Checks how a device is put into a quality tier and how GameOptimize applies that tier at run
 * time. The table test passes made-up DeviceFacts straight to QualityRules.Classify, with values
 * on both sides of several limits. The second test replaces GameOptimize.DeviceFactsSource, starts
 * the component beside the analytics object and follows the tier, the engine's quality level and
 * the logged events. The facts source and the event subscription are static, so both are put back
 * at the end.
 */
using Engine;
using Vesk.Helper;

namespace Vesk.Tests.Core;

public class DeviceQualityTests
{
    /// <summary>
    /// The helper takes its arguments in another order than DeviceFacts: cores come second here but
    /// fifth in the record, so check both when adding a row.
    /// </summary>
    private static DeviceFacts Phone(int ram, int cores, int graphics, string gpu = "Adreno 640", int shader = 45) =>
        new(true, ram, graphics, shader, cores, gpu);

    /// <summary>
    /// Rows next to a limit differ by one unit: 7999 MB is Balance and 8000 MB is High, and the
    /// weak GPU rises from Low to Balance between 2047 and 2048 MB. The desktop row is High in
    /// spite of its tiny memory and two cores.
    /// </summary>
    public static TheoryData<string, DeviceFacts, QualityDevice> Devices() => new()
    {
        { "3072 MB", Phone(3072, 8, 2048), QualityDevice.Low },
        { "3073 MB, 4 cores", Phone(3073, 4, 512), QualityDevice.Low },
        { "6 cores, 6000 MB", Phone(6000, 6, 1024), QualityDevice.Balance },
        { "small graphics memory", Phone(6000, 8, 511), QualityDevice.Low },
        { "old shaders", Phone(6000, 8, 1024, shader: 25), QualityDevice.Low },
        { "weak gpu, 2047 MB", Phone(6000, 8, 2047, "ARM Mali-400 MP"), QualityDevice.Low },
        { "weak gpu, 2048 MB", Phone(6000, 8, 2048, "ARM Mali-400 MP"), QualityDevice.Balance },
        { "7999 MB", Phone(7999, 8, 4096), QualityDevice.Balance },
        { "8000 MB", Phone(8000, 8, 4096), QualityDevice.High },
        { "desktop", new DeviceFacts(false, 1024, 0, 0, 2, "tegra"), QualityDevice.High },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void TierFollowsTheDeviceFacts(string device, DeviceFacts facts, QualityDevice tier) =>
        Assert.True(QualityRules.Classify(facts) == tier, device);

    [Fact]
    public void StartFixesTheTierAndLowMemoryFreesEachTime()
    {
        using var env = new CoreTestEnv();
        var previous = GameOptimize.DeviceFactsSource;
        // Set before the component exists, so that its start sees this phone. The same facts give
        // Balance in the table above.
        GameOptimize.DeviceFactsSource = () => Phone(6000, 6, 1024);
        var events = new List<string>();
        // Only the value of the first pair is kept, which is what the event counts below compare.
        Action<string, IReadOnlyList<KeyValuePair<string, string>>> listen = (_, pairs) => events.Add(pairs[0].Value);
        try
        {
            var host = new HeadlessHost(reset: false);
            new GameObject("analytics").AddComponent<Vesk.Controller.GameFirebase>();
            Vesk.Controller.GameFirebase.EventLogged += listen;
            var optimize = new GameObject("quality").AddComponent<GameOptimize>();
            host.Step();
            // Analytics comes up once its dependency check has answered.
            Assert.True(host.RunUntil(() => Vesk.Controller.GameFirebase.firebaseInitialized, 600));
            Assert.Equal(QualityDevice.Balance, optimize.GetQuality);
            Assert.Equal(1, QualitySettings.GetQualityLevel());
            // Two notices in a row must log and free twice, so the low-memory flag must not
            // suppress the second.
            Application.NotifyLowMemory();
            Application.NotifyLowMemory();
            Assert.True(optimize.IsLowMemory);
            Assert.Equal(2, events.Count(e => e == "low_memory"));
            Assert.Equal(2, events.Count(e => e == "garbage_collect"));
            // Zero sets the tier to None but leaves the engine's quality level at 1.
            GameOptimize.SetQualityDevice(0);
            Assert.Equal(QualityDevice.None, optimize.GetQuality);
            Assert.Equal(1, QualitySettings.GetQualityLevel());
        }
        finally
        {
            // Process-wide: left on, it would hear every later test's events.
            Vesk.Controller.GameFirebase.EventLogged -= listen;
            GameOptimize.DeviceFactsSource = previous;
        }
    }
}
