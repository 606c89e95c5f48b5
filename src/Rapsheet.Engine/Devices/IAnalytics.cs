namespace Rapsheet.Engine.Devices;

/// <summary>The analytics service: a start-up check of what it needs, then named events with typed parameters.</summary>
public interface IAnalytics
{
    /// <summary>Checks, and fixes where it can, what the service needs on the device; completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's default application object (valid once the check has succeeded).</summary>
    AnalyticsApp DefaultInstance { get; }

    /// <summary>Sends one event; the parameters keep their order. They are read during the call: the caller may fill the same array for its next event.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The result of the start-up check; 0 is the only one that lets the service work fully.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableOther = 5,
}

/// <summary>Names the analytics service defines itself, shared by every game that reports to it.</summary>
public static class AnalyticsEvents
{
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string ParameterLevel = "level";
}

/// <summary>The service's application object: where its events go.</summary>
public sealed record AnalyticsApp(string Name, string Destination);

public enum AnalyticsValueType { Int64, Double, String }

/// <summary>One named parameter of an event, with the type it is sent as.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Type = AnalyticsValueType.Int64;
        LongValue = value;
        DoubleValue = 0;
        StringValue = null;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Type = AnalyticsValueType.Double;
        LongValue = 0;
        DoubleValue = value;
        StringValue = null;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Type = AnalyticsValueType.String;
        LongValue = 0;
        DoubleValue = 0;
        StringValue = value;
    }

    public string Name { get; }
    public AnalyticsValueType Type { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }
    public string? StringValue { get; }

    public override string ToString() => Type switch
    {
        AnalyticsValueType.Int64 => $"{Name}={LongValue}",
        AnalyticsValueType.Double => $"{Name}={DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{StringValue}\"",
    };
}
