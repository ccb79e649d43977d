using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// What a camera may see in x and y, with a quarter of its view to spare all round (a turned camera's circumscribed
/// square, with the same to spare): a camera that moves before it next draws, or draws now for a snapshot, still finds
/// a box it passed there.
/// </summary>
internal readonly struct CameraSight
{
    public readonly int Mask;
    private readonly float minX, maxX, minY, maxY;

    public CameraSight(Camera camera)
    {
        Mask = camera.CullingMask;
        var view = camera.WorldViewRect;
        float slack = MathF.Max(view.Width, view.Height) * (camera.Transform.Rotation == Quaternion.Identity ? 0.25f : 0.75f);
        minX = view.X - slack;
        maxX = view.XMax + slack;
        minY = view.Y - slack;
        maxY = view.YMax + slack;
    }

    public static int LayerBit(int layer) => 1 << (layer & 31);

    public bool Overlaps(Vector3 min, Vector3 max) => max.X >= minX && min.X <= maxX && max.Y >= minY && min.Y <= maxY;
}
