namespace Engine.UI;

/// <summary>One corner of a UI quad.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color32 color;

    public UIVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>
/// The geometry a graphic emits in its own rectangle's space: quads (four vertices each,
/// counter-clockwise from bottom-left), grouped by texture. A triangle is a quad whose last
/// two corners coincide. Texture is a <see cref="Texture2D"/> (the UI atlas for glyphs, the
/// toolkit's sprites and plain white) or a <see cref="RenderTexture"/>.
/// </summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> Vertices = new();
    /// <summary>Texture of each quad.</summary>
    public readonly List<object?> QuadTextures = new();
    /// <summary>Italic shear per quad is baked into positions; this marks quads drawn with text filtering.</summary>
    public int QuadCount => QuadTextures.Count;

    public void Clear()
    {
        Vertices.Clear();
        QuadTextures.Clear();
    }

    public void AddQuad(object? texture, UIVertex a, UIVertex b, UIVertex c, UIVertex d)
    {
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        Vertices.Add(d);
        QuadTextures.Add(texture);
    }

    /// <summary>An axis-aligned quad from a rectangle and a UV rectangle (UV y up: 0 at the texture's bottom).</summary>
    public void AddRect(object? texture, Rect pos, Rect uv, Color32 color)
    {
        if (pos.width == 0 || pos.height == 0) return;
        AddQuad(texture,
            new UIVertex(new Vector3(pos.xMin, pos.yMin, 0), new Vector2(uv.xMin, uv.yMin), color),
            new UIVertex(new Vector3(pos.xMin, pos.yMax, 0), new Vector2(uv.xMin, uv.yMax), color),
            new UIVertex(new Vector3(pos.xMax, pos.yMax, 0), new Vector2(uv.xMax, uv.yMax), color),
            new UIVertex(new Vector3(pos.xMax, pos.yMin, 0), new Vector2(uv.xMax, uv.yMin), color));
    }

    public void AddTriangle(object? texture, UIVertex a, UIVertex b, UIVertex c) => AddQuad(texture, a, b, c, c);
}

/// <summary>A run of quads of one canvas drawn with one texture and one clip rectangle.</summary>
public struct UIBatch
{
    public object? texture;
    public int firstVertex;
    public int vertexCount;
    public bool clipped;
    /// <summary>Clip rectangle in the canvas's world space (screen pixels for an overlay).</summary>
    public Rect clipRect;
}

/// <summary>What a canvas draws and hit-tests, rebuilt only when something in it changed.</summary>
internal sealed class CanvasRenderData
{
    public bool Dirty = true;
    public UIVertex[] Vertices = new UIVertex[256];
    public int VertexCount;
    // With a creature's health bar's room (four nodes, two batches): one first shown mid-fight grows none.
    public readonly List<UIBatch> Batches = new(4);
    /// <summary>Raycast targets in draw order (topmost last).</summary>
    public readonly List<RaycastTarget> Targets = new();
    /// <summary>Every node that was walked, with what it looked like, to notice changes cheaply.</summary>
    public readonly List<NodeRecord> Nodes = new(4);
    public int Version;
    /// <summary>Where the canvas stood at the last build: an overlay refitted to the window rebuilds; a world-space canvas's vertices are in its own space.</summary>
    public Matrix4x4 RootMatrix;

    public void Clear()
    {
        VertexCount = 0;
        Batches.Clear();
        Targets.Clear();
        Nodes.Clear();
        Dirty = true;
    }
}

internal struct RaycastTarget
{
    public Graphic graphic;
    /// <summary>World corners at the last rebuild: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3 c0, c1, c2, c3;
    public bool clipped;
    public Rect clipRect;
}

internal struct NodeRecord
{
    public Transform transform;
    public GameObject gameObject;
    public Vector3 localPosition;
    public Quaternion localRotation;
    public Vector3 localScale;
    public int childCount;
    public bool active;
}
