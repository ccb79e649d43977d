using Raylib_cs;

namespace Prismfall.Engine.Raylib;

/// <summary>The window's typed characters for the debug GUI's text fields (backspace repeats while held).</summary>
public sealed class RaylibKeyboardText : IKeyboardTextSource
{
    public void ReadText(List<char> chars)
    {
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c <= char.MaxValue) chars.Add((char)c);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) chars.Add('\b');
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)) chars.Add('\n');
    }
}
