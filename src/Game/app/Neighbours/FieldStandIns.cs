using Prismfall.App;
using Prismfall.Bombs;

// The least of the picture-level rules that the level object calls; the picture subsystem grows LevelMeshHandler
// into the real rules and removes this file.

namespace Prismfall.Field
{
    /// <summary>The rules of a picture level: until they exist the field is filled when the level starts.</summary>
    public sealed partial class LevelMeshHandler : LevelContentHandlerBase
    {
        public override void StartLevel() => ActualLevel?.SpawnElements();

        public void BombExploded(SimpleBomb bomb) { }

        /// <summary>The level's picture; none until the rules build it.</summary>
        public MeshDeformation? MeshDeformation => null;

        public override void ShowGlobalMap() { }

        public override void HideGlobalMap() { }
    }
}
