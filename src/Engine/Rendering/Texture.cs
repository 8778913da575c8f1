namespace Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of everything that can be sampled: generated textures and render textures.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Backend data (GPU texture); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped when the pixels change so the backend re-uploads.</summary>
    public int version { get; protected set; }
}

/// <summary>A texture with pixels in memory (RGBA bytes, row 0 at the bottom).</summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _pixels = new Color32[_width * _height];
    }

    public override int width => _width;
    public override int height => _height;

    public Color32[] GetPixels32() => _pixels;

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        _pixels = pixels;
    }

    public Color32 GetPixel32(int x, int y) => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)];
    public Color GetPixel(int x, int y) => GetPixel32(x, y);
    public void SetPixel(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < _width && y < _height) _pixels[y * _width + x] = c; }

    public void Fill(Color c)
    {
        Color32 v = c;
        Array.Fill(_pixels, v);
    }

    public void Resize(int w, int h)
    {
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
        _pixels = new Color32[_width * _height];
        version++;
    }

    /// <summary>Marks the pixels changed; the backend uploads them before the next draw.</summary>
    public void Apply() => version++;

    /// <summary>Replaces size and pixels with a decoded PNG (or JPEG); false, with the texture
    /// unchanged and a warning logged, when the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var px = PngCodec.Decode(data, out int w, out int h);
            _width = w;
            _height = h;
            _pixels = px;
            version++;
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"texture '{name}': {e.Message}");
            return false;
        }
    }

    public static Texture2D FromPng(byte[] data, string name = "texture")
    {
        var t = new Texture2D(1, 1) { name = name };
        t.LoadImage(data);
        return t;
    }

    public byte[] EncodeToPNG() => PngCodec.Encode(_pixels, _width, _height);
}

/// <summary>A texture cameras draw into; UI images can show it.</summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        this.depth = depth;
    }

    public override int width => _width;
    public override int height => _height;
    public int depth { get; }
    public bool IsCreated => BackendHandle is not null;

    public void Resize(int w, int h)
    {
        if (w == _width && h == _height) return;
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
        version++;
    }

    /// <summary>Asks for the GPU side now; it is made at the next draw either way.</summary>
    public bool Create()
    {
        ReleaseRequested = false;
        return true;
    }

    /// <summary>Frees the GPU side; it is made again on the next draw into it.</summary>
    public void Release() => ReleaseRequested = true;

    public bool ReleaseRequested { get; set; }
}

/// <summary>A region of a texture with a pivot and a nine-slice border (left, bottom, right, top) in pixels.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, border, pixelsPerUnit);

    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>Normalised pivot (0..1) inside the rect.</summary>
    public Vector2 pivot { get; }
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }
}
