/*
 * Checks the meshes that images produce, clicks on text links, the switch to a RectTransform, and
 * world-space canvases. Tests set up components, run a frame, then read the vertices or the
 * canvas's Render data. The image tests measure geometry in canvas units, while the world canvas
 * tests multiply stored vertices by GeometryToWorld to learn where they are drawn. Render.Version
 * serves there as the sign of a rebuild: it must hold still when the canvas is only moved or
 * turned and grow when its content changes.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Sums signed quad areas and drops the sign only at the end, so the quads must share one
    /// winding or they would cancel out, and overlaps would count twice. A 60x100 quad sums to
    /// 12000, halved to 6000, which is the 0.3 horizontal fill of a 200x100 image.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        float a = 0;
        for (var q = 0; q < mesh.QuadCount; q++)
        {
            // Shoelace over the quad (a triangle repeats its last corner).
            for (var k = 0; k < 4; k++)
            {
                var p = mesh.Vertices[q * 4 + k].position;
                var n = mesh.Vertices[q * 4 + (k + 1) % 4].position;
                a += p.X * n.Y - n.X * p.Y;
            }
        }
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// The radial amounts are all whole eighths, where the covered share is exact: 0.625 of 200x100
    /// must give 12500. Areas are compared after rounding to whole units, which absorbs float
    /// error.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0.8f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.625f)]
    [InlineData(Image.FillMethod.Radial360, 0.875f)]
    public void FilledImageCoversItsShareOfTheRectangle(Image.FillMethod method, float amount)
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var img = UiHarness.Add<Image>(canvas.transform, "Fill", Vector2.Zero, new Vector2(200, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        ui.Frame();
        // Radial sweeps are measured in the unit square: at each eighth the share is exact, on any rectangle.
        Assert.Equal(200 * 100 * amount, Area(img.Mesh), 0);
    }

    [Fact]
    public void SlicedImageKeepsBordersAndRaycastFlagLetsClicksThrough()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var img = UiHarness.Add<Image>(canvas.transform, "Panel", Vector2.Zero, new Vector2(300, 120));
        img.sprite = UISprites.Panel;
        img.type = Image.Type.Sliced;
        ui.Frame();
        // Two cuts across and two down split the rectangle into 3x3 cells, one quad each.
        Assert.Equal(9, img.Mesh.QuadCount);
        // Distinct compares floats exactly, so neighbouring cells must put their shared edge at
        // the very same x. Four values remain: the two outer edges and the two border cuts.
        var xs = img.Mesh.Vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        var border = UISprites.Panel.border.X;
        Assert.Equal(new[] { 0f, border, 300 - border, 300f }, xs);
    }

    [Fact]
    public void TextLinkIsFoundAtItsScreenPointAndClicked()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        // The button fills the whole screen behind the label, so a click the text doesn't take
        // lands on it.
        var button = UiHarness.AddButton(canvas.transform, "Button", new Vector2(0, 0), new Vector2(800, 600));
        var text = UiHarness.Add<Text>(button.transform, "Label", new Vector2(100, 100), new Vector2(500, 60));
        text.fontSize = 24;
        text.text = "Open the <link=\"shop\">shop</link> now";
        var clicksBehind = 0;
        button.onClick.AddListener(() => clicksBehind++);
        var links = new List<string>();
        text.onLinkClicked.AddListener(links.Add);
        ui.Frame();

        // A link index of 0 or more marks a glyph inside a link, so this finds the "s" of "shop"
        // without assuming any font widths.
        var g = text.cachedLayout.Glyphs.First(x => x.link >= 0);
        var origin = new Vector2(100, 100);
        // Glyph positions are relative to the text's lower-left corner. Half an advance across and
        // 4 above the baseline falls inside the letter.
        var onLink = origin + new Vector2(g.x + g.advance / 2, g.baseline + 4);
        Assert.Equal("shop", text.GetLinkAt(onLink));
        // Same height but 2 units from the left edge, which is in "Open" and so outside the link.
        Assert.Null(text.GetLinkAt(origin + new Vector2(2, g.baseline + 4)));
        ui.Click(onLink);
        Assert.Equal(new[] { "shop" }, links);
        // A label without links leaves the click to the button it sits on.
        text.text = "plain";
        ui.Click(onLink);
        // One count proves two things: the plain label let this click through, and the earlier
        // click on the link didn't reach the button, or the count would be 2.
        Assert.Equal(1, clicksBehind);
    }

    [Fact]
    public void UiComponentsOnAPlainObjectGiveItARectTransformKeepingItsPlace()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var go = new GameObject("Plain");
        go.transform.SetParent(canvas.transform, false);
        go.transform.localPosition = new Vector3(10, 20, 0);
        var img = go.AddComponent<Image>();
        // The transform is read from the object again after AddComponent, because adding the Image
        // gives the object a RectTransform. Parent and local position must carry over to it.
        var rt = Assert.IsType<RectTransform>(go.transform);
        Assert.Same(canvas.transform, rt.parent);
        Assert.Equal(new Vector3(10, 20, 0), rt.localPosition);
        Assert.Same(rt, img.rectTransform);
    }

    /// <summary>A creature's health bar: a small world-space canvas 2 m above it.</summary>
    private static (GameObject zombie, GameObject go, Canvas canvas, Image bar) HpCanvas()
    {
        var zombie = new GameObject("Zombie");
        // Parented to the creature, so moving the creature carries the canvas without touching the
        // canvas's own transform.
        var go = UIFactory.CreateUIObject("HP", zombie.transform);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.transform.localPosition = new Vector3(0, 2, 0);
        // At 0.01 scale the 100x20 canvas measures 1 by 0.2 in the world.
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        UIFactory.RectOf(go).sizeDelta = new Vector2(100, 20);
        var bar = UiHarness.Add<Image>(go.transform, "Bar", Vector2.Zero, new Vector2(100, 20));
        return (zombie, go, canvas, bar);
    }

    [Fact]
    public void WorldCanvasCarriedByAMovingObjectFollowsIt()
    {
        using var ui = new UiHarness(800, 600);
        var (zombie, go, canvas, bar) = HpCanvas();
        ui.Frame();
        var before = Vector3.Transform(canvas.Render.Vertices[0].position, canvas.GeometryToWorld);
        zombie.transform.position = new Vector3(5, 0, 3);
        ui.Frame();
        var after = Vector3.Transform(canvas.Render.Vertices[0].position, canvas.GeometryToWorld);
        // Compares the vertex's shift with the carrier's move, so the result doesn't depend on
        // where the vertex started.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 3), after - before) < 1e-4f);
        _ = bar;
    }

    [Fact]
    public void WorldCanvasTurnedOrCarriedKeepsItsGeometryAndRebuildsOnlyWhenItsContentChanges()
    {
        using var ui = new UiHarness(800, 600);
        var (zombie, go, canvas, bar) = HpCanvas();
        ui.Frame();
        var built = canvas.Render.Version;
        // Kept from the first build and reused in the loop. It works as a canvas-space point only
        // while the geometry isn't rebuilt, which the version check confirms on each pass.
        var local = canvas.Render.Vertices[2].position;

        // Frame after frame the bar faces a camera going round it while its carrier walks on.
        for (int f = 1; f <= 5; f++)
        {
            zombie.transform.position = new Vector3(f, 0, 0.5f * f);
            // Set after the carrier has moved, as a world rotation, so both the parent's move and
            // the canvas's own turn are pending when the frame runs.
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * f);
            ui.Frame();
            Assert.Equal(built, canvas.Render.Version);
            // Drawn where the bar stands now: its corner as the live transform places it.
            var expected = go.transform.TransformPoint(local);
            Assert.True(Vector3.Distance(expected, Vector3.Transform(canvas.Render.Vertices[2].position, canvas.GeometryToWorld)) < 1e-4f);
        }

        // What is inside it changing still rebuilds: the fill shrinking, a part hidden.
        bar.rectTransform.sizeDelta = new Vector2(50, 20);
        ui.Frame();
        Assert.True(canvas.Render.Version > built);
        // Takes a new baseline so that the next check measures the hiding alone and not the resize
        // before it.
        built = canvas.Render.Version;
        bar.gameObject.SetActive(false);
        ui.Frame();
        Assert.True(canvas.Render.Version > built);
        // The bar was the only graphic, so the rebuild must leave an empty mesh rather than keep
        // the old vertices.
        Assert.Equal(0, canvas.Render.VertexCount);
    }
}
