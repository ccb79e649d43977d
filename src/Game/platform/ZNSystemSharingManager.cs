namespace Prismfall.Platform;

/// <summary>Sharing of another platform; nothing is shared from here.</summary>
public static class ZNSystemSharingManager
{
    public static void Share(string text, string imagePath, string url) { }
    public static void Share(string text, Texture2D? imageTexture, string url) { }
    public static void Share(string text, byte[]? imageBytes, int widthImage, int heightImage, string url) { }
}
