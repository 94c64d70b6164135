namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Animation parameters by name: floats, bools, ints and triggers. Data only: the game's own code
/// reads them each frame to pose its models. Reading a parameter never set answers 0 / false.
/// </summary>
public sealed class Animator : Hollowmere.Engine.Scene.Component
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, bool> bools = new();
    readonly Dictionary<string, int> ints = new();
    readonly HashSet<string> triggers = new();

    /// <summary>Playback speed the posing code should apply.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => floats[Check(name)] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => bools[Check(name)] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => ints[Check(name)] = value;
    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetTrigger(string name) => triggers.Add(Check(name));
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Answers whether the trigger was set, and clears it: how posing code reacts to it once.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public bool HasParameter(string name) =>
        floats.ContainsKey(name) || bools.ContainsKey(name) || ints.ContainsKey(name) || triggers.Contains(name);

    static string Check(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        return name;
    }
}
