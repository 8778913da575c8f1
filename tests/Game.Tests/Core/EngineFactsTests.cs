/*
 * Checks the names and values through which the game relies on the engine: layer names, character
 * template names and the device report. Each test sets up its own source, by defining the layers,
 * registering the core content or setting a graphics device, and then reads it back through the
 * game's code. A renamed layer or template would otherwise show only when something looks it up at
 * run time.
 */
using Engine;
using Vesk.Content;
using Vesk.Content.Core;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Utils;

namespace Vesk.Tests.Core;

/// <summary>What the game takes from the engine and the content by name: layers, templates, device facts.</summary>
public class EngineFactsTests
{
    [Fact]
    public void VoxelObjectsHaveTheirOwnLayerApartFromTheTerrain()
    {
        new HeadlessHost();
        // The layers must be defined before their names are looked up below.
        LayerItem.DefineLayers();
        Assert.Equal("VoxelPrefab", VoxelObject.VOXEL_PREFAB);
        Assert.Equal("Voxel", LayerItem.LAYER_VOXEL);
        int prefab = Layers.NameToLayer(VoxelObject.VOXEL_PREFAB), terrain = Layers.NameToLayer(LayerItem.LAYER_VOXEL);
        // Both names must resolve to an index before comparing them means anything.
        Assert.True(prefab >= 0 && terrain >= 0);
        Assert.NotEqual(prefab, terrain);
        Assert.Equal(prefab, Voxels.VoxelEnvironment.VoxelObjectLayer());
    }

    [Fact]
    public void TheCharacterTemplatesGlobalDataNamesExistAndBuildTheFigures()
    {
        new HeadlessHost();
        // CharacterTemplates gives only names, and TryLoad finds a template for them once the
        // content is registered.
        new CoreContent().Register();
        var data = new GameObject("data").AddComponent<GameData>();
        data.prefabMaleModel = CharacterTemplates.Male;
        data.prefabFemaleModel = CharacterTemplates.Female;
        Assert.Equal("Character/Male", data.prefabMaleModel);
        foreach (var path in new[] { data.prefabMaleModel, data.prefabFemaleModel })
        {
            Assert.True(Templates.TryLoad(path, out var template), path);
            var figure = template.Instantiate();
            // The argument true includes inactive children, so an Animator on a hidden part of the
            // figure counts as well.
            Assert.NotNull(figure.GetComponentInChildren<Animator>(true));
        }
    }

    [Fact]
    public void DeviceFactsAreWhatTheEngineReports()
    {
        // Unusual values are set so that a match can only come from this report. Memory size and
        // processor count are instead compared with whatever the machine gives.
        SystemInfo.SetGraphicsDevice("Test GPU 3000", "4.6 Test", 2048, 50);
        try
        {
            var facts = DeviceFacts.Current();
            Assert.Equal("Test GPU 3000", facts.GraphicsDeviceName);
            Assert.Equal(2048, facts.GraphicsMemoryMB);
            Assert.Equal(50, facts.GraphicsShaderLevel);
            Assert.Equal(SystemInfo.systemMemorySize, facts.SystemMemoryMB);
            Assert.Equal(SystemInfo.processorCount, facts.ProcessorCount);
            Assert.Equal(SystemInfo.isMobilePlatform, facts.IsMobilePlatform);
        }
        finally
        {
            // The graphics device is process-wide, so the made-up one is cleared for later tests.
            SystemInfo.SetGraphicsDevice("", "", 0, 0);
        }
    }
}
