using Engine;
using Vesk.Controller;
using Vesk.PreviewModel;

namespace Vesk.Content.World.Building;

/// <summary>The marker of a preview's placement check: a red shell just around its cell (so it shows over the block in the way), hidden while the cell is free.</summary>
public static class PreviewTemplates
{
    private static Material? s_marker;
    private static Mesh? s_mesh;

    public static void Register() =>
        Templates.Register(VoxelEnvironmentHooks.PointTemplate, new Template("PointInPreviewModel", BuildMarker));

    private static void BuildMarker(GameObject root)
    {
        root.name = "point";
        var filter = root.AddComponent<MeshFilter>();
        filter.sharedMesh = s_mesh ??= BoxMesh.Create(new Vector3(1.04f, 1.04f, 1.04f), Vector3.Zero);
        var renderer = root.AddComponent<MeshRenderer>();
        s_marker ??= new Material("Unlit/Color") { name = "Preview marker", color = new Color(1f, 0f, 0f, 1f) };
        renderer.sharedMaterial = s_marker;
        renderer.enabled = false;
        root.AddComponent<PointCheck>().mesh = renderer;
    }
}
