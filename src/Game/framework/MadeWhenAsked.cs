namespace Prismfall.Framework;

/// <summary>
/// A value made the first time it is asked for. The copies of an object holding one share it (a copy shares plain
/// objects), so a template's costly part is made once, when a copy first needs it, instead of with the template.
/// </summary>
public sealed class MadeWhenAsked<T>(Func<T?> make) where T : class
{
    private Func<T?>? maker = make;
    private T? made;

    public bool IsMade => maker is null;

    public T? Value
    {
        get
        {
            if (maker is { } make)
            {
                maker = null;
                made = make();
            }
            return made;
        }
    }
}
