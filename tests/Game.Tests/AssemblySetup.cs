// Worlds, the settings store and the log are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Prismfall.Game.Tests
{
    internal static class AssemblySetup
    {
        /// <summary>The tests start outside the consent region, so a first launch goes straight in; the consent tests step inside.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void StartOutsideTheConsentRegion() => Prismfall.Platform.Desktop.DesktopEeaLocation.DefaultIsInEea = false;
    }
}
