namespace Prismfall.Bombs;

// A stand-in until the bombs subsystem replaces it: a bomb stops, explodes and leaves play only when something
// tells it to, which is enough for a level to run its turns.

public sealed class BombsScaleOutContoller
{
    public void Initialize() { }

    public void ScaleOutBombs(List<SimpleBomb> bombs, Action? callback) => callback?.Invoke();
}
