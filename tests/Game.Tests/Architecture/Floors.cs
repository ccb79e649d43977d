namespace Prismfall.Game.Tests.Architecture;

/// <summary>
/// The floors of the game's folders, bottom first. Code may use its own floor and those below it; a folder reaches up
/// only where <see cref="EntryPoints"/> says so. See docs/architecture.md, "The floors".
/// </summary>
public static class Floors
{
    public static readonly string[][] Order =
    [
        ["framework"],
        ["common"],
        ["bombs", "field", "controls", "fx", "ui", "map", "economy", "platform", "devmenu"],
        ["app", "content"],
    ];

    /// <summary>The top floor: the one that wires the features together.</summary>
    public static int Top => Order.Length - 1;

    public static int? FloorOf(string folder)
    {
        for (int i = 0; i < Order.Length; i++)
            if (Array.IndexOf(Order[i], folder) >= 0) return i;
        return null;
    }

    /// <summary>
    /// What the features may reach of app's globals: the level object's static events and switches and the managers'
    /// instances and statics that the features are written against. "Type.*" is every static of the type; "new Type"
    /// its constructors; ": Type" deriving from it. An app object a feature is handed (the level, its controllers, a
    /// manager's instance) is used freely; only the ways of reaching app from nothing are listed. A bomb, a bubble and
    /// the level's controllers are handed their level, so bombs/ never looks it up.
    /// </summary>
    public static readonly EntryPoint[] EntryPoints =
    [
        new("Level.*"),                 // the level's static events and developer switches
        new("LevelsManager.*", NotFrom: ["bombs"]), // ActiveLevel through the instance; showing and hiding the level
        new("DataStorage.*"),           // the settings registry and its fixed bomb and screen lists
        new("ContentManager.Instance"), new("ContentManager.InstanceIfExist"), // the factory of bombs, boosters and field elements
        new("ContentStorage.Instance"), new("ObjectCreator.CreateObject"),    // templates by type, made under an anchor
        new("ProgressManager.*"),       // the player's place and its stored keys
        new("GameManager.*"),           // pause (with the tutorial's time scale under it), fade
        new("CustomSceneManager.Instance"), new("CustomSceneManager.InstanceIfExist"), new("CustomSceneManager.TransitionType.*"),
        new("new SelfAnimatibleInTransition"), new("new SelfAnimatibleOutTransition"), // how a screen hands over to another
        new("CameraManager.Instance"), new("CameraManager.InstanceIfExist"), new("CameraManager.IsBackgroundEnabled"),
        new("ViewManager.Instance"), new("ViewManager.InstanceIfExist"), new("ViewManager.OnViewInfosChanged"),
        new("ViewManager.SortingOrderForOverlay"), new("ViewManager.ZDistanceForOverlay"),
        new("ApplicationManager.OnApplicationSuspend"), new("ApplicationManager.OnApplicationUnload"),
        new("ApplicationManager.OnCustomUpdate"), new("ApplicationManager.OnApplicationMemoryWarning"),
        new("ApplicationManager.ApplicationVersion"), // the running build's version (the time server's build query)
        new("ApplicationManager.OnApplicationPaused"), // the platform's pause and resume (the consent flow's checks)
        new(": LevelContentHandlerBase"), // the rules of a kind of level (the picture's are the field's)
    ];

    public sealed record EntryPoint(string Pattern, string[]? NotFrom = null)
    {
        /// <summary>The type the entry belongs to, and its static member (or "*", or none for "new" and ":").</summary>
        public (string Type, string? Member) Target => Pattern switch
        {
            _ when Pattern.StartsWith("new ") => (Pattern[4..], null),
            _ when Pattern.StartsWith(": ") => (Pattern[2..], null),
            _ => (Pattern[..Pattern.LastIndexOf('.')], Pattern[(Pattern.LastIndexOf('.') + 1)..]),
        };

        public bool Matches(Reach reach)
        {
            if (NotFrom != null && NotFrom.Contains(reach.FromFolder)) return false;
            return reach.Kind switch
            {
                ReachKind.New => Pattern == "new " + reach.Symbol,
                ReachKind.Base => Pattern == ": " + reach.Symbol,
                ReachKind.Static => Pattern == reach.Symbol
                    || (Pattern.EndsWith(".*") && reach.Symbol.StartsWith(Pattern[..^1], StringComparison.Ordinal)
                        && !reach.Symbol[(Pattern.Length - 1)..].Contains('.')),
                _ => false,
            };
        }
    }

    /// <summary>Whether <paramref name="reach"/> goes to a floor its folder may use.</summary>
    public static bool Allows(Reach reach)
    {
        int from = FloorOf(reach.FromFolder) ?? throw new InvalidOperationException($"{reach.FromFolder} has no floor");
        int to = FloorOf(reach.ToFolder) ?? throw new InvalidOperationException($"{reach.ToFolder} has no floor");
        if (to <= from) return true;
        // Only the features reach up, only into the top floor, and only what they are handed or the entry points.
        if (from != Top - 1 || to != Top || reach.ToFolder != "app") return false;
        return reach.Kind == ReachKind.Use || IsEntryPoint(reach);
    }

    public static bool IsEntryPoint(Reach reach) => EntryPoints.Any(entry => entry.Matches(reach));
}
