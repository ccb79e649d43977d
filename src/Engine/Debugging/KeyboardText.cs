namespace Prismfall.Engine.Debugging;

/// <summary>
/// Typed characters for the debug GUI's text fields: the window's keyboard, or a scripted one in tests.
/// '\b' is a backspace, '\n' ends the edit.
/// </summary>
public interface IKeyboardTextSource
{
    /// <summary>Appends the characters typed since the last call, oldest first. Called once a frame.</summary>
    void ReadText(List<char> chars);
}

/// <summary>A keyboard driven by code (tests).</summary>
public sealed class ScriptedKeyboard : IKeyboardTextSource
{
    private readonly List<char> pending = new();

    public void Type(string text) => pending.AddRange(text);

    public void Backspace() => pending.Add('\b');

    public void Enter() => pending.Add('\n');

    public void ReadText(List<char> chars)
    {
        chars.AddRange(pending);
        pending.Clear();
    }
}
