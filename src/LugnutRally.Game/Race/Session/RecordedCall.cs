using System.Globalization;

namespace LugnutRally.Game.Race;

/// <summary>One call a recording port saw: the method's name and its arguments.</summary>
public sealed record RecordedCall(string Name, object?[] Args)
{
    public override string ToString() =>
        Name + "(" + string.Join(", ", Args.Select(a => a switch
        {
            null => "null",
            float f => f.ToString("0.###", CultureInfo.InvariantCulture),
            Car c => c.gameObject.name,
            Engine.Objects.GameObject g => g.name,
            _ => Convert.ToString(a, CultureInfo.InvariantCulture),
        })) + ")";
}

/// <summary>The shared list of a recording port, with the look-ups tests ask for.</summary>
public abstract class CallRecorder
{
    public List<RecordedCall> Calls { get; } = new();

    protected void Record(string name, params object?[] args) => Calls.Add(new RecordedCall(name, args));

    /// <summary>Every call of one method, in order.</summary>
    public IEnumerable<RecordedCall> Of(string name) => Calls.Where(c => c.Name == name);

    public int Count(string name) => Calls.Count(c => c.Name == name);

    /// <summary>The calls as text, "Name(arg, arg)", for readable assertions.</summary>
    public IEnumerable<string> Lines => Calls.Select(c => c.ToString());
}
