namespace Services.Analytics;

/// <summary>The three files the services keep in <c>&lt;data&gt;/services/</c>.</summary>
public enum ServiceFile : byte { Analytics = 0, Revenue = 1, Crash = 2 }

/// <summary>One line waiting for the writer: the frame fills it, the writer thread turns it into JSON.</summary>
internal struct ServiceRecord
{
    public ServiceFile file;
    public long utcTicks;
    /// <summary>"event", "ad_revenue", "non_fatal", "fatal".</summary>
    public string kind;
    /// <summary>Event name, network name or exception type.</summary>
    public string name;
    /// <summary>Key, value, key, value ...</summary>
    public string[]? pairs;
    public double amount;
    /// <summary>Currency of a revenue line, message of a crash line.</summary>
    public string? text;
}
