using Prismfall.App;

namespace Prismfall.Field;

// The picture's bounce centre until the after-level visuals place it. An extension method, so the real instance
// member takes over as soon as that subsystem adds it.

public static class PictureVisualStandIns
{
    /// <summary>The bounce centre follows the picture's position until the after-level visuals place it.</summary>
    public static void Setup(this MeshVisualCenterPointController controller, LevelSettings? levelSettings)
    {
        _ = controller;
        _ = levelSettings;
    }
}
