using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public class LevelBorder : Behaviour
{
    public enum Side
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    public Vector2 CameraSize { get; private set; }
    public Side BorderSide { get; private set; }

    public virtual void Initialize(Vector2 cameraSize, Side side)
    {
        CameraSize = cameraSize;
        BorderSide = side;
    }
}
