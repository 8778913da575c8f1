/*
 * Builds the geometry for sprite and texture rectangles on a canvas. Property setters store a
 * changed value and mark the graphic dirty; the mesh itself is built later, when EnsureMesh in the
 * base class calls OnPopulateMesh. For a sprite image that method picks a texture and UV area,
 * then hands over to one helper per drawing type, which appends quads or triangles to the mesh it
 * is given. Helpers convert sprite pixels to canvas units through pixelsPerUnit, which depends on
 * the canvas above. Bordered bar fills go through a static scratch mesh shared by all images, so
 * meshes must be populated one at a time.
 */
namespace Engine.UI;

/// <summary>Draws a sprite (or plain colour without one): whole, nine-sliced, tiled or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public float minWidth => 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
    /// <summary>
    /// Both calculation methods are empty because the preferred sizes are worked out from the
    /// current sprite on each read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type = Type.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    /// <summary>
    /// An edge number whose meaning depends on the fill method: 1 is the right edge for horizontal
    /// and radial fills but the top edge for vertical ones.
    /// </summary>
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        // The preferred size comes from the sprite, so a swap dirties the layout as well as the
        // vertices.
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? overrideSprite
    {
        // Reading falls back to the base sprite, so a non-null result does not prove that an
        // override is set. The setter compares the raw field, and assigning null brings the base
        // sprite back.
        get => _overrideSprite ?? _sprite;
        set { if (ReferenceEquals(_overrideSprite, value)) return; _overrideSprite = value; SetAllDirty(); }
    }

    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    /// <summary>
    /// A new method resets the origin to 0, since the old number would name another edge. Set the
    /// method first and the origin after it; assigning the method it already has keeps the origin.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>How much of the image shows, 0..1, for the filled type.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // Clamp would let NaN through, so non-finite input becomes 0 first. Positive infinity
        // therefore empties the image instead of filling it.
        set { value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); }
    }

    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }

    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // Border and tile sizes are divided by this value, so zero and negative input is raised to
        // 0.01.
        set { value = MathF.Max(0.01f, value); if (_pixelsPerUnitMultiplier == value) return; _pixelsPerUnitMultiplier = value; SetVerticesDirty(); }
    }

    public bool hasBorder => overrideSprite is { } s && s.border != Vector4.Zero;

    /// <summary>Canvas units per sprite pixel.</summary>
    public float pixelsPerUnit
    {
        // The quotient counts sprite pixels per canvas unit, which is why callers divide pixel
        // sizes by it: a sprite at 200 on a canvas at 100 gives 2, and 64 pixels become 32 units.
        // Each read walks up the parents to find the canvas; without a sprite or a canvas, 100
        // stands in for that side.
        get
        {
            var s = overrideSprite;
            var spritePpu = s?.pixelsPerUnit ?? 100f;
            var refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / refPpu;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null) return;
        var rt = rectTransform;
        // Bringing the anchors together makes sizeDelta the size itself, not an addition to a
        // stretched parent area. A stretched rectangle stops stretching after this call.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width, s.rect.height) / pixelsPerUnit;
    }

    /// <summary>The sprite's size; for a sliced image the size of its borders.</summary>
    public float preferredWidth => overrideSprite is not { } s ? 0f
        : _type == Type.Sliced ? (s.border.X + s.border.Z) / (pixelsPerUnit * _pixelsPerUnitMultiplier) : s.rect.width / pixelsPerUnit;

    /// <summary>
    /// Sliced images ask only for room for the bottom and top borders, as the middle can stretch.
    /// Borders of 10 and 10 pixels at 2 pixels per unit and a multiplier of 1 give 10 units.
    /// </summary>
    public float preferredHeight => overrideSprite is not { } s ? 0f
        : _type == Type.Sliced ? (s.border.Y + s.border.W) / (pixelsPerUnit * _pixelsPerUnitMultiplier) : s.rect.height / pixelsPerUnit;

    protected override void OnPopulateMesh(UIMesh mesh, float pixelScale)
    {
        var r = rectTransform.rect;
        var s = overrideSprite;
        object tex;
        Rect uv;
        if (s is null)
        {
            // Plain colour: the atlas's white block, so it batches with sprites and text.
            var page = GlyphAtlas.MainPage;
            tex = page.Texture;
            uv = page.WhiteUv;
        }
        else
        {
            tex = s.texture;
            uv = SpriteUv(s);
        }
        // Holds the colour and the transition tint but not the alpha of canvas groups.
        // CanvasBuilder.Emit applies that to the copied vertices, so a fading group can reuse this
        // mesh.
        Color32 c = DrawColor;
        // Case order matters: the bordered bar fill must come before the general filled case,
        // which would otherwise take it. Sliced without a border and tiled without a sprite fall
        // through to one stretched quad, while filled still works as a plain colour bar without a
        // sprite.
        switch (_type)
        {
            case Type.Sliced when s is not null && hasBorder:
                Sliced(mesh, tex, r, s, c);
                break;
            case Type.Tiled when s is not null:
                Tiled(mesh, tex, r, s, uv, c);
                break;
            case Type.Filled when s is not null && hasBorder && _fillMethod != FillMethod.Radial360:
                // A bar drawn with a rounded sprite keeps its rounded ends while it fills.
                SlicedFill(mesh, tex, r, s, c);
                break;
            case Type.Filled:
                if (_preserveAspect && s is not null) r = Fit(r, s);
                Filled(mesh, tex, r, uv, c);
                break;
            default:
                if (_preserveAspect && s is not null) r = Fit(r, s);
                mesh.AddRect(tex, r, uv, c);
                break;
        }
    }

    /// <summary>UVs of a sprite in its texture (y up from the texture's bottom).</summary>
    internal static Rect SpriteUv(Sprite s)
    {
        var t = s.texture;
        // A missing or zero-sized texture gets the full UV square, which avoids dividing by zero.
        if (t is null || t.width == 0 || t.height == 0) return new Rect(0, 0, 1, 1);
        var sr = s.rect;
        return new Rect(sr.x / t.width, sr.y / t.height, sr.width / t.width, sr.height / t.height);
    }

    /// <summary>
    /// Shrinks the drawn area to the sprite's proportions and shares out the spare space by the
    /// pivot. A square sprite in a 200 by 100 rectangle is drawn 100 wide, and a pivot of 0.5 moves
    /// it 50 to the right. Pointer hits still use the whole rectangle, because CanvasBuilder
    /// records its corners and not the mesh.
    /// </summary>
    private Rect Fit(Rect r, Sprite s)
    {
        var sw = s.rect.width; var sh = s.rect.height;
        if (sw <= 0 || sh <= 0 || r.width <= 0 || r.height <= 0) return r;
        var spriteRatio = sw / sh;
        var rectRatio = r.width / r.height;
        var piv = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * piv.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * piv.X, r.y, w, r.height);
    }

    private void Sliced(UIMesh mesh, object? tex, Rect r, Sprite s, Color32 c)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        var scale = 1f / (pixelsPerUnit * _pixelsPerUnitMultiplier);
        float l = b.X * scale, bo = b.Y * scale, ri = b.Z * scale, to = b.W * scale;
        // Shrink the borders evenly when the rectangle is smaller than they are.
        if (l + ri > r.width && l + ri > 0) { var k = r.width / (l + ri); l *= k; ri *= k; }
        // Height is limited independently of width. Borders of 20 and 20 in a height of 30 give a
        // factor of 0.75, so each becomes 15 and the middle row has no height left.
        if (bo + to > r.height && bo + to > 0) { var k = r.height / (bo + to); bo *= k; to *= k; }
        var t = s.texture;
        var sr = s.rect;
        float tw = t?.width ?? 1, th = t?.height ?? 1;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - to, r.yMax };
        // Texture cuts use the border in sprite pixels, untouched by the shrinking above, so
        // reduced corners show their whole artwork squeezed instead of cropped.
        Span<float> us = stackalloc float[] { sr.xMin / tw, (sr.xMin + b.X) / tw, (sr.xMax - b.Z) / tw, sr.xMax / tw };
        Span<float> vs = stackalloc float[] { sr.yMin / th, (sr.yMin + b.Y) / th, (sr.yMax - b.W) / th, sr.yMax / th };
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                mesh.AddRect(tex,
                    new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]),
                    new Rect(us[xi], vs[yi], us[xi + 1] - us[xi], vs[yi + 1] - vs[yi]), c);
            }
    }

    /// <summary>
    /// Working space for SlicedFill, which clears it before use and finishes reading it before
    /// returning. Nothing may keep its contents between calls.
    /// </summary>
    private static readonly UIMesh _scratch = new();

    /// <summary>
    /// Builds the complete nine-slice first and then cuts each quad to the filled part, so the
    /// borders keep their size as the amount changes. With a width of 100, side borders of 10 and
    /// an amount of 0.25 from the left, the left column stays whole, the middle is cut to 15 and
    /// the right column is dropped.
    /// </summary>
    private void SlicedFill(UIMesh mesh, object? tex, Rect r, Sprite s, Color32 c)
    {
        if (_fillAmount <= 0) return;
        Rect keep;
        if (_fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * _fillAmount;
            keep = _fillOrigin == (int)OriginHorizontal.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        else
        {
            var h = r.height * _fillAmount;
            keep = _fillOrigin == (int)OriginVertical.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
        }
        _scratch.Clear();
        Sliced(_scratch, tex, r, s, c);
        var v = _scratch.Vertices;
        for (var q = 0; q < _scratch.QuadCount; q++)
        {
            // Sliced quads are axis-aligned: bottom-left, top-left, top-right, bottom-right.
            var bl = v[q * 4]; var tr = v[q * 4 + 2];
            float x0 = MathF.Max(bl.position.X, keep.xMin), x1 = MathF.Min(tr.position.X, keep.xMax);
            float y0 = MathF.Max(bl.position.Y, keep.yMin), y1 = MathF.Min(tr.position.Y, keep.yMax);
            if (x1 <= x0 || y1 <= y0) continue;
            float qw = tr.position.X - bl.position.X, qh = tr.position.Y - bl.position.Y;
            // Moves the texture coordinate in step with the cut, so the image is cropped and not
            // squeezed. A quad from 10 to 90 with U from 0.1 to 0.9, cut at 25, ends at U 0.25.
            // The local V does the same for heights and hides the static V within this method.
            float U(float x) => qw == 0 ? bl.uv.X : bl.uv.X + (tr.uv.X - bl.uv.X) * (x - bl.position.X) / qw;
            float V(float y) => qh == 0 ? bl.uv.Y : bl.uv.Y + (tr.uv.Y - bl.uv.Y) * (y - bl.position.Y) / qh;
            mesh.AddRect(tex, new Rect(x0, y0, x1 - x0, y1 - y0), new Rect(U(x0), V(y0), U(x1) - U(x0), V(y1) - V(y0)), c);
        }
    }

    private void Tiled(UIMesh mesh, object? tex, Rect r, Sprite s, Rect uv, Color32 c)
    {
        var scale = 1f / (pixelsPerUnit * _pixelsPerUnitMultiplier);
        var tileW = s.rect.width * scale;
        var tileH = s.rect.height * scale;
        if (tileW <= 0 || tileH <= 0) return;
        // Cap the tile count so a tiny sprite on a huge rectangle cannot flood the canvas.
        const int maxTiles = 4096;
        var nx = (int)MathF.Ceiling(r.width / tileW);
        var ny = (int)MathF.Ceiling(r.height / tileH);
        // The product is taken as long because two large int counts could overflow and slip under
        // the cap.
        if ((long)nx * ny > maxTiles)
        {
            // Growing both sides by the square root of the excess keeps the tile's proportions. A
            // 200 by 200 grid gives 3.125 and becomes 64 by 64. Rounding up can end slightly over
            // the cap: 100 by 50 becomes 91 by 46, which is 4186 tiles.
            var k = MathF.Sqrt((float)nx * ny / maxTiles);
            tileW *= k; tileH *= k;
            nx = (int)MathF.Ceiling(r.width / tileW);
            ny = (int)MathF.Ceiling(r.height / tileH);
        }
        for (var y = 0; y < ny; y++)
            for (var x = 0; x < nx; x++)
            {
                var x0 = r.xMin + x * tileW; var y0 = r.yMin + y * tileH;
                // Tiles start at the bottom left, and the last column and row are trimmed to the
                // rectangle. A width of 100 with tiles of 40 gives 40, 40 and 20, the last one
                // showing half of the sprite's width.
                var w = MathF.Min(tileW, r.xMax - x0); var h = MathF.Min(tileH, r.yMax - y0);
                mesh.AddRect(tex, new Rect(x0, y0, w, h), new Rect(uv.x, uv.y, uv.width * w / tileW, uv.height * h / tileH), c);
            }
    }

    /// <summary>
    /// Straight fills cut the rectangle and its UVs by the same fraction, so the picture is
    /// uncovered without being squeezed. At 0.25 from the right, a 200 wide image draws its last 50
    /// units with the last quarter of the texture.
    /// </summary>
    private void Filled(UIMesh mesh, object? tex, Rect r, Rect uv, Color32 c)
    {
        var amount = _fillAmount;
        if (amount <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.width * amount;
                var fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                var x0 = fromRight ? r.xMax - w : r.xMin;
                var u0 = fromRight ? uv.xMax - uv.width * amount : uv.xMin;
                mesh.AddRect(tex, new Rect(x0, r.y, w, r.height), new Rect(u0, uv.y, uv.width * amount, uv.height), c);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.height * amount;
                var fromTop = _fillOrigin == (int)OriginVertical.Top;
                var y0 = fromTop ? r.yMax - h : r.yMin;
                var v0 = fromTop ? uv.yMax - uv.height * amount : uv.yMin;
                mesh.AddRect(tex, new Rect(r.x, y0, r.width, h), new Rect(uv.x, v0, uv.width, uv.height * amount), c);
                break;
            }
            default:
                // A full circle needs no sweep, so one quad replaces the triangle fan.
                if (amount >= 1f) { mesh.AddRect(tex, r, uv, c); break; }
                Radial(mesh, tex, r, uv, c, amount);
                break;
        }
    }

    /// <summary>
    /// Draws a fan of triangles around the centre. Triangle sides are straight, so each rectangle
    /// corner inside the sweep needs its own point, or the fan would cut that corner off.
    /// </summary>
    private void Radial(UIMesh mesh, object? tex, Rect r, Rect uv, Color32 c, float amount)
    {
        // Sweep from the middle of the origin edge; angles are taken in the unit square so the
        // rectangle's corners sit on the diagonals.
        var start = _fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var total = amount * 360f;
        var dir = _fillClockwise ? -1f : 1f;
        // Six places are enough: the start, at most four corners and the end. Values are degrees
        // travelled from the start in the fill direction, not absolute angles.
        Span<float> rels = stackalloc float[6];
        var n = 0;
        rels[n++] = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = 45f + 90f * k;
            var rel = _fillClockwise ? Repeat(start - corner, 360f) : Repeat(corner - start, 360f);
            // Corners exactly at the start or end are left out, as they would only add an empty
            // triangle. Half a clockwise turn from the bottom keeps the corners at 45 and 135,
            // giving 0, 45, 135, 180 and so three triangles.
            if (rel > 0 && rel < total) rels[n++] = rel;
        }
        // Corners are found in a fixed order, not in sweep order; here 135 came before 45. The fan
        // joins neighbouring entries, so they must ascend.
        rels[1..n].Sort();
        rels[n++] = total;
        var center = new Vector2(r.center.X, r.center.Y);
        for (var i = 0; i + 1 < n; i++)
        {
            var a = Edge(r, start + dir * rels[i]);
            var b = Edge(r, start + dir * rels[i + 1]);
            mesh.AddTriangle(tex, V(center, r, uv, c), V(a, r, uv, c), V(b, r, uv, c));
        }
    }

    /// <summary>
    /// Unlike the % operator, this wraps negative values upward: -45 with a length of 360 becomes
    /// 315.
    /// </summary>
    private static float Repeat(float v, float len) => v - MathF.Floor(v / len) * len;

    /// <summary>
    /// Dividing by the larger component pushes the direction out to the border of a square, which
    /// is then stretched to the rectangle. So 45 degrees lands on the top right corner whatever the
    /// proportions, and 0 degrees on the middle of the right edge. The divisor cannot be zero,
    /// since sine and cosine are never both zero.
    /// </summary>
    private static Vector2 Edge(Rect r, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        d /= m;
        return new Vector2(r.center.X + d.X * r.width * 0.5f, r.center.Y + d.Y * r.height * 0.5f);
    }

    /// <summary>
    /// Takes the UV from the point's relative position in the rectangle, so the picture stays still
    /// while the sweep uncovers it.
    /// </summary>
    private static UIVertex V(Vector2 p, Rect r, Rect uv, Color32 c)
    {
        var u = uv.xMin + (p.X - r.xMin) / r.width * uv.width;
        var v = uv.yMin + (p.Y - r.yMin) / r.height * uv.height;
        return new UIVertex(new Vector3(p, 0), new Vector2(u, v), c);
    }
}

/// <summary>Draws any texture, including a render texture, with a UV rectangle.</summary>
public class RawImage : Graphic
{
    /// <summary>
    /// Typed as object because it holds either of two texture classes; SetNativeSize has to tell
    /// them apart to read a size.
    /// </summary>
    private object? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>A <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
    public object? texture
    {
        get => _texture;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); }
    }

    public Rect uvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    public void SetNativeSize()
    {
        // No texture, or an object of another type, yields zero, and the rectangle is then left as
        // it is.
        var (w, h) = _texture switch
        {
            Texture2D t => (t.width, t.height),
            RenderTexture rt => (rt.width, rt.height),
            _ => (0, 0),
        };
        if (w == 0) return;
        var r = rectTransform;
        r.anchorMax = r.anchorMin;
        // Only the part chosen by the UV rectangle counts: a 256 wide texture with a UV width of
        // 0.5 gives 128. Pixels are taken directly as canvas units, without the pixelsPerUnit
        // conversion that Image uses.
        r.sizeDelta = new Vector2(w * _uvRect.width, h * _uvRect.height);
    }

    protected override void OnPopulateMesh(UIMesh mesh, float pixelScale)
    {
        // Without a texture the rectangle is filled with plain colour from the atlas's white
        // block, and uvRect has no effect.
        if (_texture is null)
        {
            var page = GlyphAtlas.MainPage;
            mesh.AddRect(page.Texture, rectTransform.rect, page.WhiteUv, DrawColor);
            return;
        }
        mesh.AddRect(_texture, rectTransform.rect, _uvRect, DrawColor);
    }
}
