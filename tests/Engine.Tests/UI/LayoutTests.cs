/*
 * Checks where UI elements end up on screen: canvas scaling, anchors, reparenting, templates and
 * rotated hit tests in the first class, layout groups in the second. Tests describe an
 * arrangement, run a frame so that scaling and layout take effect, then compare world corners or
 * centres with positions worked out by hand. Coordinates start at the lower left with y going up.
 * With PixelCanvas one unit is one pixel, while canvases from CreateCanvas multiply units by
 * scaleFactor.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Match 0 uses the width ratio (1080/1920 = 0.5625) and match 1 the height ratio (2048/1080 =
    /// 1.896). In between, the ratios are blended as powers: 3840x1080 has ratios 2 and 1, and at
    /// 0.5 gives 2^0.5 = 1.414, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    // screen, reference 1920x1080, match -> scale factor
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1080, 2400, 0f, 0.5625f)]
    [InlineData(1536, 2048, 1f, 1.8962963f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    public void ScalerMatchesWidthHeightOrABlend(int w, int h, float match, float expected)
    {
        using var ui = new UiHarness(w, h);
        var canvas = UIFactory.CreateCanvas("C", 0, 1920, 1080, match);
        ui.Frame();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas's own size is the screen measured in scaled units: 1080x2400 at 0.5625 is
        // 1920 wide and about 4267 high.
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    public void CornerAnchoredElementKeepsItsMarginAtEveryWindowSize(int w, int h)
    {
        using var ui = new UiHarness(w, h);
        var canvas = UIFactory.CreateCanvas("C", 0, 1920, 1080, 0f);
        // Top-right button: 20 units in from both edges, 200x100 units.
        var img = UiHarness.Add<Image>(canvas.transform, "Corner", Vector2.Zero, Vector2.One);
        UIFactory.Place(img.rectTransform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // Stretched bar along the bottom with 10 units of inset.
        var bar = UiHarness.Add<Image>(canvas.transform, "Bar", Vector2.Zero, Vector2.One);
        var brt = bar.rectTransform;
        brt.anchorMin = new Vector2(0, 0); brt.anchorMax = new Vector2(1, 0); brt.pivot = new Vector2(0.5f, 0);
        // With the anchors stretched, sizeDelta.X is added to the parent's width, so -20 makes the
        // bar 20 units narrower, and the centred pivot shares that as 10 on each side.
        brt.sizeDelta = new Vector2(-20, 50); brt.anchoredPosition = new Vector2(0, 10);
        ui.Frame();

        var s = canvas.scaleFactor;
        Span<Vector3> c = stackalloc Vector3[4];
        img.rectTransform.GetWorldCorners(c);
        // Margins are in canvas units, so they grow with the scale. At 1080x2400 the right edge is
        // 1080 - 20 * 0.5625 = 1068.75 and the left edge 1080 - 220 * 0.5625 = 956.25.
        Assert.Equal(w - 20 * s, c[2].X, 2);
        Assert.Equal(h - 20 * s, c[2].Y, 2);
        Assert.Equal(w - 220 * s, c[0].X, 2);
        Assert.Equal(h - 120 * s, c[0].Y, 2);
        brt.GetWorldCorners(c);
        Assert.Equal((10 * s, 10 * s, w - 10 * s, 60 * s), (c[0].X, c[0].Y, c[2].X, c[2].Y), new Tol(0.01f));
    }

    [Fact]
    public void ResizingTheWindowRescalesAndReparentingKeepsAnchoredPosition()
    {
        using var ui = new UiHarness(1920, 1080);
        var canvas = UIFactory.CreateCanvas("C", 0, 1920, 1080, 1f);
        var a = UiHarness.Add<Image>(canvas.transform, "A", Vector2.Zero, Vector2.One);
        UIFactory.Place(a.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(10, 10));
        ui.Frame();
        // Half of 1920 plus 100 units at scale 1.
        Assert.Equal(new Vector2(1060, 540), UiHarness.Center(a));

        SetScreen(960, 540);
        ui.Frame();
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        // Both the centre and the offset halve: 480 + 50 = 530.
        Assert.Equal(new Vector2(530, 270), UiHarness.Center(a));

        // Moved under a left-anchored holder, the element stays 100 units right of its anchor.
        var holder = UiHarness.Add<Image>(canvas.transform, "Holder", new Vector2(0, 0), new Vector2(400, 400));
        a.transform.SetParent(holder.transform, false);
        ui.Frame();
        // Passing false to SetParent keeps the anchored offset rather than the world position. The
        // centre anchor is now taken in the 400x400 holder, so the element moves to (300, 200)
        // units, or (150, 100) pixels.
        Assert.Equal(new Vector2(100, 0), a.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2((200 + 100) * 0.5f, 200 * 0.5f), UiHarness.Center(a));
    }

    [Fact]
    public void TemplatePopupInstantiatedUnderAContainerIsPlacedByItsAnchors()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var container = UiHarness.Add<Image>(canvas.transform, "Layer 0", new Vector2(100, 100), new Vector2(400, 300));
        // The template gives only anchors, offset and size, so where the popup lands depends on
        // the parent passed to Instantiate.
        var popup = new Template("Popup", root =>
        {
            var rt = UIFactory.RectOf(root);
            UIFactory.Place(rt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 60));
            root.AddComponent<Image>();
            UIFactory.CreateButton(root.transform, "Close", "X");
        });
        var go = popup.Instantiate(parent: container.transform);
        ui.Frame();
        Span<Vector3> c = stackalloc Vector3[4];
        UIFactory.RectOf(go).GetWorldCorners(c);
        // Top-right of the container (500, 400), 10 in.
        Assert.Equal(new Vector3(490, 390, 0), c[2]);
        // The popup extends 120 left and 60 down from its top-right corner: 490 - 120 and 390 -
        // 60.
        Assert.Equal(new Vector3(370, 330, 0), c[0]);
    }

    [Fact]
    public void ScreenToLocalPointWithAndWithoutRotation()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var img = UiHarness.Add<Image>(canvas.transform, "R", Vector2.Zero, Vector2.One);
        UIFactory.Place(img.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // After a quarter turn about its centre (400, 300), the element's local X axis points up
        // the screen. A point 80 above the centre is therefore local (80, 0).
        img.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ui.Frame();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(img.rectTransform, new Vector2(400, 380), null, out var local));
        Assert.Equal(80f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);
        // Unrotated, the rectangle would end at y 350 and miss this point, so a hit shows the
        // rotation is respected. The next point becomes local (0, -100), beyond the half height of
        // 50.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(img.rectTransform, new Vector2(400, 380)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(img.rectTransform, new Vector2(500, 300)));
    }

    internal static void SetScreen(int w, int h) => UiHarness.SetScreen(w, h);

    /// <summary>
    /// Lets one assertion compare four edges at once, each of which must differ by less than eps.
    /// </summary>
    private sealed class Tol(float eps) : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < eps && MathF.Abs(a.Item2 - b.Item2) < eps && MathF.Abs(a.Item3 - b.Item3) < eps && MathF.Abs(a.Item4 - b.Item4) < eps;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}

public class LayoutGroupTests
{
    [Fact]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndAlignment()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var row = UiHarness.Add<HorizontalLayoutGroup>(canvas.transform, "Row", new Vector2(0, 0), new Vector2(400, 100));
        row.padding = new RectOffset(10, 10, 5, 5);
        row.spacing = 20;
        // Control and forced expansion are off, so the children keep their own widths and the
        // spare room goes to the alignment.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childAlignment = TextAnchor.MiddleCenter;
        var a = UiHarness.Add<Image>(row.transform, "A", Vector2.Zero, new Vector2(50, 40));
        var b = UiHarness.Add<Image>(row.transform, "B", Vector2.Zero, new Vector2(70, 40));
        var hidden = UiHarness.Add<Image>(row.transform, "Hidden", Vector2.Zero, new Vector2(500, 40));
        hidden.gameObject.SetActive(false);
        ui.Frame();
        // Content 50 + 20 + 70 = 140 wide, centred in 380: starts at 10 + 120.
        Assert.Equal(new Vector2(130 + 25, 50), UiHarness.Center(a));
        // The second child starts after the first and the spacing, at 130 + 50 + 20 = 200, and its
        // centre is 35 further on. The inactive 500-wide child takes no room.
        Assert.Equal(new Vector2(130 + 70 + 35, 50), UiHarness.Center(b));

        // Showing a child rebuilds the layout without being asked.
        hidden.gameObject.SetActive(true);
        UIFactory.RectOf(hidden).sizeDelta = new Vector2(30, 40);
        ui.Frame();
        // The third child adds 20 + 30 to the content, making 190 in 380. The start moves from 130
        // to 105, and the first child's centre to 130.
        Assert.Equal(130 - 25 + 25f, UiHarness.Center(a).X, 2);
    }

    [Fact]
    public void VerticalGroupWithFitterGrowsToItsChildren()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var col = UiHarness.Add<VerticalLayoutGroup>(canvas.transform, "Col", new Vector2(0, 0), new Vector2(300, 10));
        col.spacing = 4;
        col.childForceExpandHeight = false;
        var fitter = col.gameObject.AddComponent<ContentSizeFitter>();
        // The group reports the height its children prefer, and the fitter applies it to the
        // group's own rectangle, replacing the initial 10.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            var e = UiHarness.Add<Image>(col.transform, "E" + i, Vector2.Zero, Vector2.One);
            e.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
        }
        ui.Frame();
        // Three rows of 30 and two gaps of 4 make 98; the width isn't fitted and stays 300.
        Assert.Equal(new Vector2(300, 98), col.rectTransform.rect.size);
        var first = col.transform.GetChild(0).GetComponent<Image>()!;
        // The children were created 1x1, so this size comes from the group: its full width and the
        // preferred height.
        Assert.Equal(new Vector2(300, 30), first.rectTransform.rect.size);
    }

    [Fact]
    public void GridFillsRowsFromTheStartCorner()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var grid = UiHarness.Add<GridLayoutGroup>(canvas.transform, "Grid", new Vector2(0, 0), new Vector2(230, 300));
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiHarness.Add<Image>(grid.transform, "C" + i, Vector2.Zero, Vector2.One)).ToList();
        ui.Frame();
        // Two columns fit in 230; rows go down from the top.
        Assert.Equal(new Vector2(50, 275), UiHarness.Center(cells[0]));
        Assert.Equal(new Vector2(160, 275), UiHarness.Center(cells[1]));
        Assert.Equal(new Vector2(50, 215), UiHarness.Center(cells[2]));
        // Two columns need 210 of the 230 units, three would need 320. Index 4 is therefore the
        // first cell of the third row: the top row's centre is 300 - 25 = 275, and each row below
        // is 60 lower.
        Assert.Equal(new Vector2(50, 155), UiHarness.Center(cells[4]));
    }
}
