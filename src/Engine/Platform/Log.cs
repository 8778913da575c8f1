using System.Diagnostics;
using System.Globalization;

namespace Engine;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>Receives every log line with its stack trace and level.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

/// <summary>Logging at log, warning, error and exception levels; MessageReceived hears every line.</summary>
public static class Log
{
    private static readonly object s_lock = new();

    public static event LogCallback? MessageReceived;

    /// <summary>
    /// Hears errors, exceptions and asserts only (crash reports): a plain line then builds no
    /// stack trace for it, as one for every line would allocate on every log.
    /// </summary>
    public static event LogCallback? ProblemReceived;

    /// <summary>Whether a debug line goes anywhere (the console shows it, or a listener hears every line): build its text only then.</summary>
    public static bool debugHeard => ShowDebug || MessageReceived is not null;

    /// <summary>Where lines are written; the console by default. Tests may silence or capture it.</summary>
    public static Action<LogType, string>? Sink { get; set; } = DefaultSink;

    /// <summary>Lines below this level are dropped before the sink (the hook still hears them).</summary>
    public static bool Quiet { get; set; }

    /// <summary>
    /// Console lines of the debug level are written only when this is on (VESK_LOG=debug); listeners
    /// hear them always, as log lines.
    /// </summary>
    public static bool ShowDebug { get; set; } = string.Equals(Environment.GetEnvironmentVariable("VESK_LOG"), "debug", StringComparison.OrdinalIgnoreCase);

    public static void Info(object? message, EngineObject? context = null) => Write(LogType.Log, Format(message, context), null);

    /// <summary>Developer chatter: a log line for listeners, on the console only with <see cref="ShowDebug"/>.</summary>
    public static void Debug(object? message, EngineObject? context = null) => Write(LogType.Log, Format(message, context), null, debug: true);
    public static void Warning(object? message, EngineObject? context = null) => Write(LogType.Warning, Format(message, context), null);
    public static void Error(object? message, EngineObject? context = null) => Write(LogType.Error, Format(message, context), null);

    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogType.Exception, Format($"{e.GetType().Name}: {e.Message}", context), e.StackTrace ?? "");

    public static void InfoFormat(string format, params object?[] args) => Info(string.Format(CultureInfo.InvariantCulture, format, args));
    public static void WarningFormat(string format, params object?[] args) => Warning(string.Format(CultureInfo.InvariantCulture, format, args));
    public static void ErrorFormat(string format, params object?[] args) => Error(string.Format(CultureInfo.InvariantCulture, format, args));

    private static string Format(object? message, EngineObject? context)
    {
        string text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        _ = context;
        return text;
    }

    private static void Write(LogType type, string message, string? stack, bool debug = false)
    {
        var hook = MessageReceived;
        var problems = type is LogType.Error or LogType.Exception or LogType.Assert ? ProblemReceived : null;
        if (hook is not null || problems is not null)
        {
            stack ??= CallerStack();
            try { hook?.Invoke(message, stack, type); }
            catch (Exception) { /* a faulty listener must not break logging */ }
            try { problems?.Invoke(message, stack, type); }
            catch (Exception) { }
        }
        if (Quiet && type == LogType.Log) return;
        if (debug && !ShowDebug) return;
        var sink = Sink;
        if (sink is null) return;
        lock (s_lock) sink(type, type == LogType.Exception && stack is { Length: > 0 } ? message + "\n" + stack : message);
    }

    /// <summary>
    /// The stack from the code that logged: this class's own frames are counted off, not a fixed
    /// number skipped, as optimised code may inline them or replace one by the next (a tail call).
    /// </summary>
    private static string CallerStack()
    {
        var own = new StackTrace(0, false);
        int skip = 0;
        while (skip < own.FrameCount && own.GetFrame(skip)?.GetMethod()?.DeclaringType == typeof(Log)) skip++;
        return new StackTrace(skip, false).ToString();
    }

    /// <summary>
    /// A line as the console or a file shows it: rich-text markup (for in-game text) is removed;
    /// the listeners of <see cref="MessageReceived"/> still get it as written.
    /// </summary>
    public static string ToPlainText(string message) =>
        message.Contains('<') ? Engine.UI.RichText.StripTags(message) : message;

    private static void DefaultSink(LogType type, string message)
    {
        message = ToPlainText(message);
        var prefix = type switch
        {
            LogType.Warning => "[warn] ",
            LogType.Error => "[error] ",
            LogType.Exception => "[exception] ",
            LogType.Assert => "[assert] ",
            _ => "",
        };
        if (type == LogType.Log) Console.Out.WriteLine(prefix + message);
        else Console.Error.WriteLine(prefix + message);
    }

    internal static void ResetDefaults()
    {
        Sink = DefaultSink;
        MessageReceived = null;
        ProblemReceived = null;
        Quiet = false;
    }
}
