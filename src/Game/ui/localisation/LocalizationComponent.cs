using Prismfall.Framework;

namespace Prismfall.UI.Localisation;

/// <summary>
/// Shows the text of its key, filled with its parameters when it has any, on a text component beside it; it shows
/// it again on every key or parameter change and on every language change while enabled.
/// </summary>
public abstract class LocalizationComponent : Behaviour
{
    /// <summary>The table key of the text.</summary>
    public string key = string.Empty;

    private object?[]? structParams;

    public string Key => key;

    public IReadOnlyList<object?>? Parameters => structParams;

    public abstract bool IsComponentSetted { get; }

    /// <summary>Finds the text component on the same object.</summary>
    public abstract void TrySetComponent();

    public abstract void UpdateText();

    public void SetKey(string targetKey)
    {
        key = targetKey ?? string.Empty;
        UpdateText();
    }

    public void SetParams(params object?[]? objects)
    {
        structParams = objects;
        UpdateText();
    }

    protected override void Awake()
    {
        if (!IsComponentSetted)
        {
            CustomDebug.LogWarning("Set text component on Awake. " + GameObject.Name);
            TrySetComponent();
        }
        UpdateText();
    }

    private readonly Subscriptions subscriptions = new();
    private Action? languageChanged;
    // The language change the text was last shown after: one that came while it was off is caught up on at its enable.
    private int shownAfter;

    protected override void OnEnable()
    {
        // Made once: a text kept and shown again (a praise banner) subscribes without allocating.
        subscriptions.Listen(languageChanged ??= UpdateText, static h => LocalisationManager.OnLanguageChanged += h,
            static h => LocalisationManager.OnLanguageChanged -= h);
        if (shownAfter == LocalisationManager.LanguageChanges) return;
        shownAfter = LocalisationManager.LanguageChanges;
        UpdateText();
    }

    protected override void OnDisable() => subscriptions.Clear();

    /// <summary>The text to show: the key's text in the language in use, filled with the parameters.</summary>
    protected string LocalizedText()
    {
        shownAfter = LocalisationManager.LanguageChanges;
        var manager = LocalisationManager.Instance;
        var text = manager is not null ? manager.LocalizedStringOrSource(key) : key;
        var parameters = structParams;
        if (parameters is not null && Array.Exists(parameters, p => p is LocalizedParam))
        {
            parameters = (object?[])parameters.Clone();
            for (int i = 0; i < parameters.Length; i++)
                if (parameters[i] is LocalizedParam param) parameters[i] = manager is not null ? manager.LocalizedStringOrSource(param.Key) : param.Key;
        }
        return LocalisationManager.Format(text, parameters);
    }
}
