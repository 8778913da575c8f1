using Engine;

namespace Vesk.Content.World.GameScene;

/// <summary>
/// The weather effects, drawn in code: rain and heavy rain (streaks falling around the player with a
/// synthesised loop of rain on the ground) and snow (slow soft flakes). Clear weather is a choice
/// without an effect.
/// </summary>
public static class WeatherTemplates
{
    public const string Rain = "Weather/Rain", HeavyRain = "Weather/HeavyRain", Snow = "Weather/Snow";
    public const int RainParticles = 3000, HeavyRainParticles = 4500, SnowParticles = 3000;

    private static Texture2D? s_streak;
    // The rain loops, made once on a worker (see PrepareLoops) or, asked before that, where first needed.
    private static Task<AudioClip>? s_rainLoop, s_heavyLoop;

    public static void Register()
    {
        Templates.Register(Rain, new Template("Rain", root => BuildRain(root, RainParticles, 0.55f, new Color(0.72f, 0.78f, 0.88f, 0.55f), heavy: false)));
        Templates.Register(HeavyRain, new Template("HeavyRain", root => BuildRain(root, HeavyRainParticles, 0.75f, new Color(0.6f, 0.66f, 0.78f, 0.65f), heavy: true)));
        Templates.Register(Snow, new Template("Snow", BuildSnow));
    }

    /// <summary>Clear weather most of the time, then rain, heavy rain and now and then snow.</summary>
    public static List<WeatherData> Choices() => new()
    {
        new WeatherData { weatherPrefab = null, ratio = 5f },
        new WeatherData { weatherPrefab = Templates.Load(Rain), ratio = 2f },
        new WeatherData { weatherPrefab = Templates.Load(HeavyRain), ratio = 1f },
        new WeatherData { weatherPrefab = Templates.Load(Snow), ratio = 1f },
    };

    private static void BuildRain(GameObject root, int count, float size, Color color, bool heavy)
    {
        const float lifetime = 1.25f;
        var ps = Emitter(root, count, lifetime, 40f, 18f);
        ps.main.startSpeed = new MinMaxCurve(16f, 20f);
        ps.main.startSize = new MinMaxCurve(size * 0.8f, size);
        ps.main.startColor = color;
        ps.emission.rateOverTime = count / lifetime;
        ps.particleRenderer.material = new Material("Particles/Standard Unlit") { name = "Rain", mainTexture = Streak() };

        var source = root.AddComponent<AudioSource>();
        source.clip = heavy ? Loop(ref s_heavyLoop, "rain_heavy", 1.6f) : Loop(ref s_rainLoop, "rain", 1f);
        source.loop = true;
        source.spatialBlend = 0f;
        var loop = root.AddComponent<WeatherLoop>();
        loop.source = source;
        loop.volume = heavy ? 0.45f : 0.3f;
    }

    /// <summary>
    /// Starts synthesising the rain loops on a worker (once), so building a rain on the main thread
    /// only waits for them if it comes first; the task ends when both are made.
    /// </summary>
    public static Task PrepareLoops()
    {
        s_rainLoop ??= Task.Run(() => RainLoop("rain", 1f));
        s_heavyLoop ??= Task.Run(() => RainLoop("rain_heavy", 1.6f));
        return Task.WhenAll(s_rainLoop, s_heavyLoop);
    }

    private static AudioClip Loop(ref Task<AudioClip>? made, string name, float density) =>
        (made ??= Task.FromResult(RainLoop(name, density))).GetAwaiter().GetResult();

    private static void BuildSnow(GameObject root)
    {
        const float lifetime = 9f;
        var ps = Emitter(root, SnowParticles, lifetime, 44f, 14f);
        ps.main.startSpeed = new MinMaxCurve(1.4f, 2.4f);
        ps.main.startSize = new MinMaxCurve(0.08f, 0.16f);
        ps.main.startColor = new Color(1f, 1f, 1f, 0.9f);
        ps.main.startRotation = new MinMaxCurve(0f, 360f);
        ps.emission.rateOverTime = SnowParticles / lifetime;
        ps.particleRenderer.material = new Material("Particles/Standard Unlit") { name = "Snow" };
    }

    /// <summary>A box of emitters <paramref name="height"/> above the player, falling straight down (local +z turned to -y).</summary>
    private static ParticleSystem Emitter(GameObject root, int count, float lifetime, float width, float height)
    {
        var go = new GameObject("Particles");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        go.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.duration = 5f;
        ps.main.maxParticles = count;
        ps.main.startLifetime = lifetime;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.scale = new Vector3(width, width, 1f);
        return ps;
    }

    /// <summary>A thin bright line down the middle of a tall cell: a rain streak on a square billboard.</summary>
    private static Texture2D Streak()
    {
        if (s_streak != null)
            return s_streak;
        const int w = 16, h = 64;
        var t = new Texture2D(w, h) { name = "Rain streak" };
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float across = 1f - MathF.Min(1f, MathF.Abs(x - (w - 1) * 0.5f) / 1.2f);
                float along = MathF.Sin(MathF.PI * y / (h - 1));
                px[y * w + x] = new Color32(255, 255, 255, (byte)(255 * across * along));
            }
        t.SetPixels32(px);
        t.Apply();
        return s_streak = t;
    }

    /// <summary>
    /// Rain on the ground: filtered noise with scattered drop ticks, four seconds long, whose last
    /// fraction of a second is blended into its start so the loop has no seam. Pure data: the
    /// weather makes it on a worker before its first rain.
    /// </summary>
    public static AudioClip RainLoop(string name, float density)
    {
        const int rate = SoundSynth.SampleRate;
        int frames = rate * 4, fade = rate / 4, length = frames + fade;
        // Made straight into the clip's samples; only the tail blended into the start is apart.
        var s = new float[frames];
        var tail = new float[fade];
        uint seed = 0x9E3779B9u ^ (uint)name.Length;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFFFF) / (float)0x1000000; }
        ref float At(int i) => ref i < frames ? ref s[i] : ref tail[i - frames];
        float low = 0f, band = 0f;
        for (int i = 0; i < length; i++)
        {
            float n = Next() * 2f - 1f;
            low += (n - low) * 0.08f;
            band += (n - band) * 0.35f;
            At(i) = low * 0.55f + (band - low) * 0.25f;
        }
        int drops = (int)(frames / (float)rate * 140f * density);
        for (int d = 0; d < drops; d++)
        {
            int at = (int)(Next() * (length - 600));
            float amp = 0.15f + Next() * 0.35f, hz = 1800f + Next() * 3000f;
            for (int k = 0; k < 600; k++)
                At(at + k) += amp * MathF.Exp(-k / 70f) * MathF.Sin(k * hz * MathF.Tau / rate);
        }
        // Shaped in place: a sample reads only itself and one of the tail, which is never written.
        for (int i = 0; i < frames; i++)
        {
            float v = s[i];
            if (i < fade)
            {
                float f = i / (float)fade;
                v = s[i] * f + tail[i] * (1f - f);
            }
            s[i] = MathF.Tanh(v * 1.4f) * 0.8f;
        }
        return AudioClip.FromSamples(name, s, 1, rate);
    }
}
