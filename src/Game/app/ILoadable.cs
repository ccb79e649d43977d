namespace Prismfall.App;

/// <summary>An asset that refreshes itself before use.</summary>
public interface ILoadable
{
    void Load();
}
