using Engine;
using Engine.UI;

namespace Voxels;

/// <summary>A run of status text in one colour.</summary>
public readonly record struct MessageRun(string text, Color color);

public sealed partial class VoxelEnvironment
{
    /// <summary>The status message on screen, or empty.</summary>
    public string currentMessage { get; private set; } = "";
    /// <summary>The message split into coloured runs (its &lt;color&gt; tags applied).</summary>
    public IReadOnlyList<MessageRun> currentMessageRuns { get; private set; } = [];
    private float _messageUntil;
    private Text? _messageText;

    /// <summary>Shows status messages on screen (off when the game draws them itself).</summary>
    public bool showMessagesOnScreen = true;

    /// <summary>The status line: centred near the bottom of the screen, outlined so it reads over the character and bright sky.</summary>
    private void ShowMessageText(string text)
    {
        if (!applicationIsPlaying || !showMessagesOnScreen) return;
        if (!_messageText)
        {
            var canvas = UIFactory.CreateCanvas("Voxel Messages", sortingOrder: 900);
            _messageText = UIFactory.CreateText(canvas.transform, "Message", "", 34, Color.white, TextAnchor.MiddleCenter);
            UIFactory.Place(UIFactory.RectOf(_messageText), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1600, 60));
            _messageText.supportRichText = true;
            var outline = _messageText.gameObject.AddComponent<Outline>();
            outline.effectColor = new Color(0f, 0f, 0f, 0.85f);
            outline.effectDistance = new Vector2(2f, -2f);
        }
        _messageText!.text = text;
        if (!_messageText.gameObject.activeSelf) _messageText.gameObject.SetActive(true);
    }

    /// <summary>Shows a status line for <paramref name="duration"/> seconds (real time). Accepts &lt;color=name|#rrggbb&gt; tags.</summary>
    public void ShowMessage(string? text, float duration = 4f, bool flash = false, bool openConsole = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Asked again while it shows (a held button): it stays longer, without another log line.
        bool repeat = text == currentMessage && currentMessage.Length > 0;
        if (repeat)
        {
            _messageUntil = Math.Max(_messageUntil, Time.realtimeSinceStartup + Math.Max(0.1f, duration));
            return;
        }
        currentMessage = text;
        currentMessageRuns = ParseColorTags(text, Color.white);
        _messageUntil = Time.realtimeSinceStartup + Math.Max(0.1f, duration);
        ShowMessageText(text);
        VoxelLog.Info("Message: " + StripTags(text));
    }

    /// <summary>Shows an error message for 4 s and tells listeners (the game reports it with the stage number).</summary>
    public void ShowError(string message)
    {
        RaiseErrorShown(message);
        ShowMessage(message, 4f);
    }

    private void UpdateMessages()
    {
        if (currentMessage.Length > 0 && Time.realtimeSinceStartup >= _messageUntil)
        {
            currentMessage = "";
            currentMessageRuns = [];
            if (_messageText && _messageText!.gameObject.activeSelf) _messageText.gameObject.SetActive(false);
        }
    }

    /// <summary>Splits text with nested &lt;color=...&gt; ... &lt;/color&gt; tags into coloured runs.</summary>
    public static List<MessageRun> ParseColorTags(string text, Color baseColor)
    {
        var runs = new List<MessageRun>();
        var stack = new Stack<Color>();
        stack.Push(baseColor);
        var sb = new System.Text.StringBuilder();
        int i = 0;
        void Flush() { if (sb.Length > 0) { runs.Add(new MessageRun(sb.ToString(), stack.Peek())); sb.Clear(); } }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    string tag = text.Substring(i + 1, end - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim('"', '\''), out var c))
                    {
                        Flush(); stack.Push(c); i = end + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(); if (stack.Count > 1) stack.Pop(); i = end + 1; continue;
                    }
                }
            }
            sb.Append(text[i++]);
        }
        Flush();
        return runs;
    }

    public static string StripTags(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in ParseColorTags(text, Color.white)) sb.Append(r.text);
        return sb.ToString();
    }

    private static bool TryParseColor(string s, out Color c)
    {
        switch (s.ToLowerInvariant())
        {
            case "red": c = new Color(1, 0.25f, 0.25f); return true;
            case "green": c = new Color(0.3f, 0.95f, 0.3f); return true;
            case "yellow": c = new Color(1, 0.92f, 0.2f); return true;
            case "orange": c = new Color(1, 0.6f, 0.1f); return true;
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "blue": c = new Color(0.35f, 0.55f, 1f); return true;
            case "cyan": c = new Color(0.3f, 1, 1); return true;
            case "grey": case "gray": c = Color.gray; return true;
        }
        if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9) &&
            uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v))
        {
            if (s.Length == 7) v = (v << 8) | 0xFF;
            c = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
            return true;
        }
        c = default;
        return false;
    }
}
