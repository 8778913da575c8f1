using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Multisampling chosen by the renderer: the window is opened without it, and the 3D view of
/// the screen is drawn into a multisampled target that is resolved into the window before the
/// UI. Off on a software rasteriser (where it costs about a third of the frame), 4x on a
/// graphics card, or what <see cref="QualitySettings.antiAliasing"/> asks for.
/// </summary>
public sealed unsafe partial class RenderModule
{
    private int _autoSamples, _maxSamples;
    private uint _msFbo, _msColor, _msDepth, _resolveFbo, _resolveColor;
    private int _msW, _msH, _msSamples;
    private bool _msBound;

    private void ChooseMultisampling(bool software)
    {
        _maxSamples = GlNative.HasFramebuffers ? Math.Max(0, GlNative.GetInteger(GlNative.GL_MAX_SAMPLES)) : 0;
        _autoSamples = software ? 0 : Math.Min(4, _maxSamples);
        QualitySettings.ReportAntiAliasing(_autoSamples, 0);
    }

    private int WantedSamples()
    {
        int asked = QualitySettings.antiAliasing;
        int n = asked < 0 ? _autoSamples : Math.Min(asked, _maxSamples);
        return n > 1 && GlNative.HasFramebuffers ? n : 0;
    }

    /// <summary>Binds the multisampled target for the screen's cameras, cleared, when multisampling is on.</summary>
    private void BeginScreenTarget()
    {
        int samples = WantedSamples();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (samples == 0 || w <= 0 || h <= 0)
        {
            QualitySettings.ReportAntiAliasing(_autoSamples, 0);
            return;
        }
        if (_msFbo == 0 || w != _msW || h != _msH || samples != _msSamples)
        {
            ReleaseScreenTarget();
            if (!CreateScreenTarget(w, h, samples))
            {
                Log.Warning($"renderer: a {samples}x multisampled target could not be made; drawing without");
                ReleaseScreenTarget();
                _maxSamples = 0;
                QualitySettings.ReportAntiAliasing(_autoSamples = 0, 0);
                return;
            }
        }
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, _msFbo);
        var bg = Camera.main?.backgroundColor ?? RenderSettings.skyHorizonColor;
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        GlNative.Clear(GlNative.GL_COLOR_BUFFER_BIT | GlNative.GL_DEPTH_BUFFER_BIT);
        _msBound = true;
        QualitySettings.ReportAntiAliasing(_autoSamples, samples);
    }

    private bool CreateScreenTarget(int w, int h, int samples)
    {
        _msW = w; _msH = h; _msSamples = samples;
        _msFbo = GlNative.GenFramebuffer();
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, _msFbo);
        _msColor = GlNative.GenRenderbuffer();
        GlNative.BindRenderbuffer(_msColor);
        GlNative.RenderbufferStorageMultisample(samples, GlNative.GL_RGBA8, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.GL_COLOR_ATTACHMENT0, _msColor);
        _msDepth = GlNative.GenRenderbuffer();
        GlNative.BindRenderbuffer(_msDepth);
        GlNative.RenderbufferStorageMultisample(samples, GlNative.GL_DEPTH_COMPONENT24, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.GL_DEPTH_ATTACHMENT, _msDepth);
        bool ok = GlNative.FramebufferComplete();
        // Resolving goes through a plain target of the same format: a multisampled read may
        // only be blitted into an identical format, which the window's buffer need not be.
        _resolveFbo = GlNative.GenFramebuffer();
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, _resolveFbo);
        _resolveColor = GlNative.GenRenderbuffer();
        GlNative.BindRenderbuffer(_resolveColor);
        GlNative.RenderbufferStorageMultisample(0, GlNative.GL_RGBA8, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.GL_COLOR_ATTACHMENT0, _resolveColor);
        ok &= GlNative.FramebufferComplete();
        GlNative.BindRenderbuffer(0);
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, 0);
        return ok;
    }

    /// <summary>Resolves the multisampled view into the window, which the UI then draws over.</summary>
    private void EndScreenTarget()
    {
        if (!_msBound) return;
        _msBound = false;
        GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, _msFbo);
        GlNative.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, _resolveFbo);
        GlNative.BlitFramebuffer(_msW, _msH, GlNative.GL_COLOR_BUFFER_BIT);
        GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, _resolveFbo);
        GlNative.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, 0);
        GlNative.BlitFramebuffer(_msW, _msH, GlNative.GL_COLOR_BUFFER_BIT);
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, 0);
    }

    private void ReleaseScreenTarget()
    {
        GlNative.DeleteFramebuffer(_msFbo);
        GlNative.DeleteRenderbuffer(_msColor);
        GlNative.DeleteRenderbuffer(_msDepth);
        GlNative.DeleteFramebuffer(_resolveFbo);
        GlNative.DeleteRenderbuffer(_resolveColor);
        _msFbo = _msColor = _msDepth = _resolveFbo = _resolveColor = 0;
    }
}
