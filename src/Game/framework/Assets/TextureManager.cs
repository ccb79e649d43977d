/*
 * Loads textures by one of two routes: a registered native loader, or AssetStreaming followed by
 * the PNG decoder. RegisterLoader only stores the loader; LoadTexture and LoadTextureAsync call
 * Initialize first, which starts it and fixes the route. A native asynchronous load waits in
 * loadingTextures until OnTextureLoad or OnTextureFail reports on it. On the other route a
 * DeferredTexture goes out at once and the read's callback fills it or marks it failed.
 */
namespace Prismfall.Framework.Assets;

/// <summary>
/// Image files into textures: through a registered native loader, or by reading the file from the content and
/// decoding it. <see cref="LoadTexture"/> never returns null: a file that cannot be read gives a 4 by 4 placeholder.
/// </summary>
public static class TextureManager
{
    public struct TextureInfo
    {
        /// <summary>
        /// Width and height are read here only when this is true.
        /// </summary>
        public bool exist;
        public int width;
        public int height;
    }

    private static bool initialized;
    /// <summary>
    /// Native loads in progress, keyed by the pointer LoadTextureAsync returned. The lock on it
    /// also covers starting a load, swapping its pointer and releasing it.
    /// </summary>
    private static readonly Dictionary<IntPtr, Texture> loadingTextures = new();
    /// <summary>
    /// True once Initialize has taken up the external loader. A loader that is registered but not
    /// yet started leaves it false, so this flag, not the field below, chooses the route.
    /// </summary>
    private static bool isExistExternalLoader;
    private static ITextureLoader? externalLoader;

    public static void RegisterLoader(ITextureLoader? newLoader)
    {
        // Null is ignored, so this method can replace a loader but not remove one.
        if (newLoader is null) return;
        // Only a loader that Initialize took up gets Deinit; one replaced before the first load
        // never had its Init.
        if (isExistExternalLoader) externalLoader?.Deinit();
        externalLoader = newLoader;
        isExistExternalLoader = false;
        initialized = false;
    }

    public static void Initialize()
    {
        if (initialized) return;
        if (externalLoader is not null) isExistExternalLoader = true;
        if (isExistExternalLoader) externalLoader!.Init(OnTextureLoad, OnTextureFail);
        initialized = true;
    }

    public static Texture LoadTexture(string imagePath, bool doMipMaps)
    {
        Initialize();
        Texture? texture = null;
        if (isExistExternalLoader)
        {
            var info = externalLoader!.GetInfo(imagePath);
            if (info.exist)
            {
                var ptr = externalLoader.LoadTexture(imagePath, doMipMaps);
                // A missing file or a zero pointer leaves texture null and so ends in the
                // placeholder; the native route does not fall back to decoding the file here.
                if (ptr != IntPtr.Zero) texture = new NativeTexture(ptr, info.width, info.height);
            }
        }
        else
        {
            var streaming = new AssetStreaming(imagePath);
            var request = streaming.GetWWW();
            // Decoding comes before Unload because a StreamingRequest gives an empty array once it
            // is disposed.
            if (request is not null) texture = Decode(request.Bytes, imagePath);
            streaming.Unload();
        }
        return SetUp(texture ?? Placeholder());
    }

    /// <summary>Hands out a texture at once and fills it when the file has been read; not used by the game's flows.</summary>
    public static Texture LoadTextureAsync(string imagePath, bool doMipMaps, int preloadWidth = 4, int preloadHeight = 4)
    {
        Initialize();
        if (isExistExternalLoader)
        {
            var info = externalLoader!.GetInfo(imagePath);
            if (!info.exist) return SetUp(Placeholder());
            // The lock is held from the start of the load until its pointer is in the table. A
            // callback on another thread has to wait, and then finds the entry.
            lock (loadingTextures)
            {
                var ptr = externalLoader.LoadTextureAsync(imagePath, doMipMaps);
                var native = new NativeTexture(ptr, info.width, info.height);
                if (ptr != IntPtr.Zero) loadingTextures[ptr] = native;
                return SetUp(native);
            }
        }
        var deferred = new DeferredTexture();
        var streaming = new AssetStreaming(imagePath);
        streaming.GetWWWAsync(request =>
        {
            // The caller already holds the deferred texture, so the picture is put inside it; Fill
            // takes over the real size and raises Version. After a failure Loaded stays null and
            // the size stays 4 by 4.
            if (request is not null && Decode(request.Bytes, imagePath) is { } decoded) deferred.Fill(SetUp(decoded));
            else deferred.Fail();
            streaming.Unload();
        });
        return SetUp(deferred);
    }

    public static void UnloadTexture(Texture? texture)
    {
        if (texture is not NativeTexture native || native.NativePointer == IntPtr.Zero) return;
        lock (loadingTextures)
        {
            // The entry goes before the release, so a callback that arrives later finds no texture
            // to change.
            loadingTextures.Remove(native.NativePointer);
            if (isExistExternalLoader) externalLoader!.ReleaseTexture(native.NativePointer);
        }
    }

    public static void OnTextureLoad(IntPtr textureID, IntPtr newTexturePointer)
    {
        lock (loadingTextures)
        {
            if (newTexturePointer == IntPtr.Zero || !loadingTextures.Remove(textureID, out var t)) return;
            // The pointer is swapped inside the texture handed out earlier, so its holders need no
            // new reference. An identifier no longer in the table was turned away above.
            if (t is NativeTexture native) native.NativePointer = newTexturePointer;
        }
    }

    public static void OnTextureFail(IntPtr textureID, IntPtr newTexturePointer)
    {
        lock (loadingTextures) loadingTextures.Remove(textureID);
    }

    /// <summary>Authoring helper: decodes a file straight from disk.</summary>
    public static Texture LoadTextureEditor(string imagePath, bool doMipMaps)
    {
        // This route does not call Initialize, so a registered loader is neither started nor
        // asked.
        if (!File.Exists(imagePath))
        {
            CustomDebug.LogError("File <" + imagePath + "> does not exist");
            return Placeholder();
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(imagePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CustomDebug.LogError("Image bytes is null");
            return Placeholder();
        }
        var t = Decode(bytes, imagePath);
        if (t is null) CustomDebug.Log("Can't load image");
        return t ?? Placeholder();
    }

    private static Texture2D? Decode(byte[] bytes, string path)
    {
        try
        {
            var t = Png.Decode(bytes);
            t.Name = Path.GetFileNameWithoutExtension(path);
            // A picture that cannot be decoded becomes a log line and null, which the callers turn
            // into a placeholder or a failed mark. Exceptions outside the listed kinds still pass
            // through.
            return t;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            CustomDebug.LogError("Image '" + path + "' could not be decoded: " + ex.Message);
            return null;
        }
    }

    /// <summary>Opaque black, 4 by 4: what a texture shows while (or when) its picture is missing.</summary>
    private static Texture2D Placeholder()
    {
        var t = new Texture2D(4, 4) { Name = "Placeholder" };
        // Pixels are four bytes each with alpha last, so the loop sets bytes 3, 7, 11 and so on to
        // opaque and leaves the colour bytes alone.
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
        return t;
    }

    /// <summary>
    /// Generic so that the caller's type survives: a decoded Texture2D can go straight into Fill
    /// without a cast.
    /// </summary>
    private static T SetUp<T>(T texture) where T : Texture
    {
        texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    }
}
