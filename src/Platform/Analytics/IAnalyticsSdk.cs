namespace Fizzwell.Platform.Analytics;

/// <summary>One parameter of an analytics event: a name and a text, whole or floating value.</summary>
public readonly struct Parameter
{
    public enum ValueKind { Text, Integer, Floating }

    public string Name { get; }
    public ValueKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Floating { get; }

    public Parameter(string name, string value) { Name = name; Kind = ValueKind.Text; Text = value; Integer = 0; Floating = 0; }
    public Parameter(string name, long value) { Name = name; Kind = ValueKind.Integer; Text = null; Integer = value; Floating = 0; }
    public Parameter(string name, double value) { Name = name; Kind = ValueKind.Floating; Text = null; Integer = 0; Floating = value; }
}

/// <summary>An analytics SDK: named events with parameters, and user properties.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name, params Parameter[] parameters);
    void SetUserProperty(string name, string value);
}
