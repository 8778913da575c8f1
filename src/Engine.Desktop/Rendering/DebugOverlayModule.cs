using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The debug overlay (F3 in the game): frame rate (mean and slowest frame of the last second),
/// frame and present time, triangles and draws, chunks meshed and waiting, the player's position
/// and chunk, and memory. It is how players report slowness, so it must not cost frames itself:
/// figures go into fixed buffers, the text is rebuilt four times a second (resident memory, dearer
/// to read, once a second) and drawn from bytes.
/// </summary>
public sealed unsafe class DebugOverlayModule : IDesktopModule
{
    public const float RefreshSeconds = 0.25f;
    public const int FontSize = 20, LineHeight = 24, Margin = 12, MaxLines = 8;

    private readonly FrameTimeWindow _frames = new();
    private readonly byte[] _text = new byte[MaxLines * 96];
    private readonly int[] _lineStart = new int[MaxLines];
    private readonly Writer _writer;
    private int _lines;
    private DesktopHost? _host;
    private RenderModule? _render;
    private long _frameStart, _lastStart;
    private double _workMs, _nextRefresh, _nextResident;
    private int _width;
    // Reading resident memory costs more than the rest of the overlay: it is read once a second.
    public const float ResidentSeconds = 1f;
    private readonly ResidentMemory _resident = new();
    private long _residentBytes;

    /// <summary>Lines last shown (tests and the smoke run read it back).</summary>
    public string Text
    {
        get
        {
            var s = new System.Text.StringBuilder();
            for (int i = 0; i < _lines; i++) s.Append(Line(i)).Append('\n');
            return s.ToString();
        }
    }

    public DebugOverlayModule() => _writer = new Writer(_text, _lineStart);

    public int Order => 5000;

    public void Init(DesktopHost host)
    {
        _host = host;
        _render = host.GetModule<RenderModule>();
    }

    public void BeforeFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastStart != 0)
            _frames.Add(Seconds(now), (now - _lastStart) / (double)Stopwatch.Frequency);
        _lastStart = _frameStart = now;
    }

    public void Render()
    {
        if (!Debug.overlay) return;
        long now = Stopwatch.GetTimestamp();
        _workMs = (now - _frameStart) * 1000.0 / Stopwatch.Frequency;
        double t = Seconds(now);
        if (t >= _nextRefresh)
        {
            _nextRefresh = t + RefreshSeconds;
            Refresh(t);
        }
        Raylib.DrawRectangle(Margin - 6, Margin - 4, _width + 12, _lines * LineHeight + 6, new Raylib_cs.Color(0, 0, 0, 170));
        fixed (byte* text = _text)
            for (int i = 0; i < _lines; i++)
            {
                var line = (sbyte*)(text + _lineStart[i]);
                int y = Margin + i * LineHeight;
                Raylib.DrawText(line, Margin + 1, y + 1, FontSize, new Raylib_cs.Color(0, 0, 0, 255));
                Raylib.DrawText(line, Margin, y, FontSize, new Raylib_cs.Color(235, 240, 245, 255));
            }
    }

    public void Shutdown() => _resident.Dispose();

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    private void Refresh(double now)
    {
        var (fps, slowest) = _frames.Over(now);
        var stats = _render?.LastFrame ?? default;
        var w = _writer.Reset();
        w.Text("fps ").Number(fps, "F1").Text(" mean, slowest frame ").Number(slowest, "F1").Text(" ms").End();
        w.Text("frame ").Number(_workMs, "F1").Text(" ms, present ").Number(_host?.LastPresentMs ?? 0, "F1").Text(" ms").End();
        w.Text("triangles ").Number(stats.Triangles).Text(", draws ").Number(stats.DrawCalls).End();
        if (DebugReadout.worldIsCurrent)
        {
            w.Text("chunks meshed ").Number(DebugReadout.chunksMeshed).Text(", waiting ").Number(DebugReadout.chunksWaiting).End();
            w.Text("position ").Number(DebugReadout.x, "F1").Text(" ").Number(DebugReadout.y, "F1").Text(" ").Number(DebugReadout.z, "F1")
                .Text(", chunk ").Number(DebugReadout.chunkX).Text(" ").Number(DebugReadout.chunkY).Text(" ").Number(DebugReadout.chunkZ).End();
        }
        if (now >= _nextResident)
        {
            _nextResident = now + ResidentSeconds;
            _residentBytes = _resident.Read();
        }
        w.Text("memory ").Number(GC.GetTotalMemory(false) >> 20).Text(" MB managed, ").Number(_residentBytes >> 20).Text(" MB in use").End();
        _lines = w.Lines;
        _width = 0;
        fixed (byte* text = _text)
            for (int i = 0; i < _lines; i++)
                _width = Math.Max(_width, Raylib.MeasureText((sbyte*)(text + _lineStart[i]), FontSize));
    }

    private string Line(int i)
    {
        int start = _lineStart[i], end = Array.IndexOf(_text, (byte)0, start);
        return System.Text.Encoding.ASCII.GetString(_text, start, end - start);
    }

    /// <summary>Writes zero-ended ASCII lines into a fixed buffer; what does not fit is cut.</summary>
    private sealed class Writer(byte[] buffer, int[] starts)
    {
        private int _at;

        public int Lines { get; private set; }

        public Writer Reset()
        {
            _at = 0;
            Lines = 0;
            starts[0] = 0;
            return this;
        }

        private int Room => buffer.Length - _at - 1;

        public Writer Text(string s)
        {
            for (int i = 0; i < s.Length && Room > 0; i++) buffer[_at++] = (byte)(s[i] < 128 ? s[i] : '?');
            return this;
        }

        public Writer Number(double v, string format)
        {
            if (Room > 0 && v.TryFormat(buffer.AsSpan(_at, Room), out int n, format, CultureInfo.InvariantCulture)) _at += n;
            return this;
        }

        public Writer Number(long v)
        {
            if (Room > 0 && v.TryFormat(buffer.AsSpan(_at, Room), out int n, default, CultureInfo.InvariantCulture)) _at += n;
            return this;
        }

        public void End()
        {
            if (Lines >= starts.Length || _at >= buffer.Length) return;
            buffer[_at++] = 0;
            Lines++;
            if (Lines < starts.Length) starts[Lines] = _at;
        }
    }
}
