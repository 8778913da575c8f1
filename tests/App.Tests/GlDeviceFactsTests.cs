/*
 * Pins how a GL version string maps to a shader level: 4.5 and 4.6 give 50, 3.3 and 4.1 give 45,
 * 3.1 gives 35, 2.1 or null gives 20.
 */
using Engine.Desktop;

namespace App.Tests;

public class GlDeviceFactsTests
{
    [Theory]
    [InlineData("4.6 (Core Profile) Mesa 24.2.8", 50)]
    [InlineData("4.5.0 NVIDIA 550.54", 50)]
    [InlineData("4.1 Metal - 88", 45)]
    [InlineData("3.3 (Core Profile) Mesa 22.3.6", 45)]
    [InlineData("3.1 Mesa 20.0", 35)]
    [InlineData("2.1 Mesa", 20)]
    [InlineData("", 20)]
    [InlineData(null, 20)]
    public void The_shader_level_follows_the_GL_version(string? version, int level) =>
        Assert.Equal(level, GlDeviceFacts.ShaderLevel(version));
}
