namespace Engine.UI;

/// <summary>The toolkit's colours and sizes, shared by the factory's widgets and the game's screens.</summary>
public static class UITheme
{
    public static Color Accent => Hex(0x3B82F6);
    public static Color AccentDark => Hex(0x1D4ED8);
    public static Color Success => Hex(0x22C55E);
    public static Color Warning => Hex(0xF59E0B);
    public static Color Danger => Hex(0xEF4444);
    public static Color Gold => Hex(0xFACC15);
    public static Color GemColor => Hex(0xC084FC);

    /// <summary>Dark translucent panel behind HUD groups and popups.</summary>
    public static Color Panel => Hex(0x111827, 0.92f);
    public static Color PanelRaised => Hex(0x1F2937);
    public static Color PanelBorder => Hex(0x374151);
    public static Color Field => Hex(0x0B1220);
    public static Color Track => Hex(0x374151);
    public static Color TextPrimary => Hex(0xF9FAFB);
    public static Color TextSecondary => Hex(0x9CA3AF);
    public static Color TextDark => Hex(0x111827);
    public static Color Overlay => new(0f, 0f, 0f, 0.55f);

    public const int FontSizeSmall = 18;
    public const int FontSizeBody = 22;
    public const int FontSizeTitle = 34;
    public const float ControlHeight = 56f;

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Tint set for controls drawn in <paramref name="baseColor"/>: lighter on hover, darker pressed, faded disabled.</summary>
    public static ColorBlock Tints => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(1.05f, 1.05f, 1.05f, 1f),
        disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}
