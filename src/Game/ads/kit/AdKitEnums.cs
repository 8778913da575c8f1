namespace PGKit.Ads.Main
{
    /// <summary>Size of SDK banners.</summary>
    public enum BANNER_TYPE
    {
        ADAPTIVE = 0,
        BANNER = 1,
        MEDIUM_RECTANGLE = 2,
        IABBANNER = 3,
        LEADERBOARD = 4,
    }

    /// <summary>Template of a native full screen.</summary>
    public enum NATIVE_TEMPLATE_TYPE : byte
    {
        DEFAULT = 0,
        FULLSCREEN_MEDIA_2 = 1,
        FULLSCREEN_FAN = 2,
        FULLSCREEN_BANNER = 3,
        FULLSCREEN_ORIGIN = 4,
        FULLSCREEN_ORIGIN_2 = 5,
    }

    /// <summary>Quit layout of a native full screen.</summary>
    public enum NATIVE_LAYOUT_QUIT_INTER : byte
    {
        DEFAULT = 0,
        INTER_2 = 1,
        INTER_3 = 2,
        INTER_1 = 3,
    }
}
