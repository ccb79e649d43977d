namespace Prismfall.Framework.Assets;

/// <summary>A texture that lives in a native loader (only with a registered <see cref="ITextureLoader"/>).</summary>
public sealed class NativeTexture : Texture
{
    public NativeTexture(IntPtr pointer, int width, int height)
    {
        NativePointer = pointer;
        Width = Math.Max(width, 1);
        Height = Math.Max(height, 1);
    }

    public IntPtr NativePointer { get; internal set; }
}
