using Prismfall.Engine.Raylib;
using Prismfall.Engine.Rendering;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>An atlas made ahead is drawn only for the characters the font asks for when it is first drawn.</summary>
public sealed class FontAtlasAheadTests
{
    [Fact]
    public void AnAtlasMadeForOtherCharactersIsNotTakenAndNothingIsLeftToTake()
    {
        FontAtlasAhead.Start(Font.DefaultPath);
        var font = Font.Load(Resources.FindFile(Font.DefaultPath, ".ttf")!)!;
        // A character beyond the ones every font starts with: the worker's atlas lacks it.
        font.RequestCharacters("Ω");
        Assert.False(FontAtlasAhead.TryTake(font.FilePath, RaylibRenderBackend.FontBaseSize, font.GetRequestedCodepoints(), out _));
        Assert.False(FontAtlasAhead.TryTake(font.FilePath, RaylibRenderBackend.FontBaseSize, font.GetRequestedCodepoints(), out _));
        Assert.False(FontAtlasAhead.TryTake(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"), RaylibRenderBackend.FontBaseSize, [65], out _));
    }
}
