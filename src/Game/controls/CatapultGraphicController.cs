namespace Prismfall.Controls;

/// <summary>
/// Draws the catapult from generated meshes: two circles that shrink with the pull, the band that joins them and the
/// dotted aim line; drives the return of the drag point after a release, and colours all of it from a small palette.
/// </summary>
public class CatapultGraphicController : Behaviour
{
    /// <summary>Raised at every return step with the return progress (0 pulled, 1 at rest).</summary>
    public event Action<float>? OnShouldChangeDragPosition;

    public bool shouldShowDots = true;
    public CatapultCircleGraphic? smallCircleGraphic;
    public CatapultCircleGraphic? bigCircleGraphic;
    public CatapultPlaneGraphic? planeGraphic;
    public CatapultTrajectory? catapultTrajectory;
    public List<ColorCatapultInfo> colorByTypeSettings = new();
    // The colour shown and its kind, apart: a record made at every change (an aim tutorial's good and bad) was garbage.
    private ColorType currentColorType;
    private Color currentColor = Color.White;
    private Catapult? catapult;

    public ColorType CurrentColorType => currentColorType;
    public Color DefaultColor => ColorByType(ColorType.Default);
    public float MaxRadius => bigCircleGraphic?.CurrentRadius ?? 0f;

    public void Initialize(Catapult owner)
    {
        catapult = owner;
        currentColorType = ColorType.Default;
        currentColor = ColorByType(ColorType.Default);
        float maxOffset = owner.dragController?.MaxDragWorldOffset ?? 0f;
        var colour = currentColor;
        smallCircleGraphic?.Initialize(maxOffset, colour);
        bigCircleGraphic?.Initialize(maxOffset, colour);
        planeGraphic?.Initialize(maxOffset, colour);
        if (shouldShowDots && smallCircleGraphic is not null) catapultTrajectory?.Initialize(maxOffset, colour, smallCircleGraphic, owner);
    }

    /// <summary>Draws at the aim record's visual offset and angle.</summary>
    public void UpdateCatapultGraphic()
    {
        var aim = catapult?.catapultAim;
        if (aim is null) return;
        Draw(aim.LastAimingVisualOffset, aim.LastAimingVisualAngle);
    }

    /// <summary>Draws along the return (factor 0 pulled, 1 at rest) and moves the drag point with it.</summary>
    public void UpdateCatapultGraphic(float factor)
    {
        var aim = catapult?.catapultAim;
        if (aim is null) return;
        float f = Math.Clamp(factor, 0f, 1f);
        float distance = aim.LastAimingVisualOffset + (0f - aim.LastAimingVisualOffset) * f;
        Draw(distance, aim.LastAimingVisualAngle);
        OnShouldChangeDragPosition?.Invoke(factor);
    }

    private void Draw(float offset, float angle)
    {
        smallCircleGraphic?.ResizeGraphic(offset);
        bigCircleGraphic?.ResizeGraphic(offset);
        if (planeGraphic is not null && smallCircleGraphic is not null && bigCircleGraphic is not null)
            planeGraphic.Resize(smallCircleGraphic, bigCircleGraphic, offset);
        if (shouldShowDots) catapultTrajectory?.Resize(offset, angle);
    }

    public Color ColorByType(ColorType type)
    {
        for (int i = 0; i < colorByTypeSettings.Count; i++)
            if (colorByTypeSettings[i].colorType == type) return colorByTypeSettings[i].color;
        return Color.White;
    }

    public void SetColor(ColorType type)
    {
        if (type == currentColorType) return;
        currentColorType = type;
        currentColor = ColorByType(type);
        ApplyColor(currentColor);
    }

    public void SetOpacity(float opacity) => ApplyColor(currentColor.WithAlpha(opacity));

    private void ApplyColor(Color colour)
    {
        smallCircleGraphic?.ChangeColor(colour);
        bigCircleGraphic?.ChangeColor(colour);
        planeGraphic?.ChangeColor(colour);
        catapultTrajectory?.SetColor(colour);
    }
}

