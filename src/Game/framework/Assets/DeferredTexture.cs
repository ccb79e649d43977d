namespace Prismfall.Framework.Assets;

/// <summary>A texture handed out before its file is read: <see cref="Loaded"/> holds the picture once it arrives.</summary>
public sealed class DeferredTexture : Texture
{
    internal DeferredTexture() { Width = 4; Height = 4; }

    public Texture2D? Loaded { get; private set; }
    public bool Failed { get; private set; }

    internal void Fill(Texture2D texture)
    {
        Loaded = texture;
        Width = texture.Width;
        Height = texture.Height;
        Version++;
    }

    internal void Fail() => Failed = true;
}
