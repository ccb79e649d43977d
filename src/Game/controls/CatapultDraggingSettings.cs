namespace Prismfall.Controls;

/// <summary>The tuning of the pull: the cone, the pull limits as screen shares and the full pull length.</summary>
[Serializable]
public sealed class CatapultDraggingSettings
{
    [Serializable]
    public sealed class Data
    {
        public float angleOffset = 12f;
        public float minRelativeWidthForSpringForce = 0.04f;
        public float maxRelativeWidthForSpringForce = 0.24f;
        public float worldOffset = 250f;

        public void InitializeVariables(out float angleOffsetValue, out float minRelativeWidth, out float maxRelativeWidth)
        {
            angleOffsetValue = angleOffset;
            minRelativeWidth = minRelativeWidthForSpringForce;
            maxRelativeWidth = maxRelativeWidthForSpringForce;
        }
    }

    public float returnedAimingTime = 0.1f;
    public Data commonResolutionData = new();
    public Data iPadResolutionData = new();

    public float DragWorldOffset => commonResolutionData.worldOffset;
    public float ReturnedAimingTime => returnedAimingTime;

    public void InitializeVariables(out float angleOffset, out float minRelativeWidth, out float maxRelativeWidth)
        => commonResolutionData.InitializeVariables(out angleOffset, out minRelativeWidth, out maxRelativeWidth);
}
