using Prismfall.Framework.Assets;

namespace Prismfall.Platform;

/// <summary>A native texture loader of another platform; it is never registered, so the textures are read as files.</summary>
public static class ZNTextureManager
{
    public static void RuntimeInitialize() { }

    /// <summary>The loader's contract with nothing behind it: no image exists, none is loaded.</summary>
    public sealed class ZNTextureLoader : ITextureLoader
    {
        private static Action<IntPtr, IntPtr>? callbackTextureLoad;
        private static Action<IntPtr, IntPtr>? callbackTextureFail;

        public void Init(Action<IntPtr, IntPtr> callbackLoad, Action<IntPtr, IntPtr> callbackFail)
        {
            callbackTextureLoad = callbackLoad;
            callbackTextureFail = callbackFail;
        }

        public TextureManager.TextureInfo GetInfo(string imagePath) => default;
        public IntPtr LoadTexture(string imagePath, bool doMipMaps) => IntPtr.Zero;
        public IntPtr LoadTextureAsync(string imagePath, bool doMipMaps) => IntPtr.Zero;
        public void ReleaseTexture(IntPtr texturePointer) { }

        public void Deinit()
        {
            callbackTextureLoad = null;
            callbackTextureFail = null;
        }

        public static void OnTextureLoad(IntPtr textureID, IntPtr newTexturePointer) => callbackTextureLoad?.Invoke(textureID, newTexturePointer);
        public static void OnTextureFail(IntPtr textureID, IntPtr newTexturePointer) => callbackTextureFail?.Invoke(textureID, newTexturePointer);
    }
}
