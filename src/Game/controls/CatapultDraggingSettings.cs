using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// The tuning of the pull: the cone, the pull limits as screen shares and the full pull length. A value that leaves
/// no shot possible (a pull limit of 0, a minimum above the maximum, a length that is not a positive number) is
/// replaced by its default with one line naming the field, the first time the settings are read.
/// </summary>
[Serializable]
public sealed class CatapultDraggingSettings
{
    public const string FileName = "Settings/CatapultDraggingSettings.json";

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

        internal void Repair(string name)
        {
            var defaults = new Data();
            // A cone past 90 degrees on each side leaves no direction to pull in.
            if (!(angleOffset >= 0f && angleOffset < 90f)) angleOffset = Replaced(name, nameof(angleOffset), angleOffset, "[0, 90)", defaults.angleOffset);
            if (!(maxRelativeWidthForSpringForce > 0f && maxRelativeWidthForSpringForce <= 1f))
                maxRelativeWidthForSpringForce = Replaced(name, nameof(maxRelativeWidthForSpringForce), maxRelativeWidthForSpringForce, "(0, 1]", defaults.maxRelativeWidthForSpringForce);
            if (!(minRelativeWidthForSpringForce > 0f && minRelativeWidthForSpringForce < maxRelativeWidthForSpringForce))
                minRelativeWidthForSpringForce = Replaced(name, nameof(minRelativeWidthForSpringForce), minRelativeWidthForSpringForce, "(0, maxRelativeWidthForSpringForce)",
                    MathF.Min(defaults.minRelativeWidthForSpringForce, maxRelativeWidthForSpringForce * 0.5f));
            if (!(worldOffset > 0f && worldOffset < 10000f)) worldOffset = Replaced(name, nameof(worldOffset), worldOffset, "(0, 10000)", defaults.worldOffset);
        }
    }

    public float returnedAimingTime = 0.1f;
    public Data commonResolutionData = new();
    public Data iPadResolutionData = new();

    [NonSerialized] private bool isChecked;

    public float DragWorldOffset => Checked().commonResolutionData.worldOffset;
    public float ReturnedAimingTime => Checked().returnedAimingTime;

    public void InitializeVariables(out float angleOffset, out float minRelativeWidth, out float maxRelativeWidth)
        => Checked().commonResolutionData.InitializeVariables(out angleOffset, out minRelativeWidth, out maxRelativeWidth);

    private CatapultDraggingSettings Checked()
    {
        if (isChecked) return this;
        isChecked = true;
        commonResolutionData ??= new Data();
        iPadResolutionData ??= new Data();
        commonResolutionData.Repair(nameof(commonResolutionData));
        iPadResolutionData.Repair(nameof(iPadResolutionData));
        if (!(returnedAimingTime >= 0f && returnedAimingTime <= 1f))
            returnedAimingTime = Replaced(null, nameof(returnedAimingTime), returnedAimingTime, "[0, 1]", 0.1f);
        return this;
    }

    private static float Replaced(string? group, string field, float value, string range, float used)
    {
        string where = group is null ? field : group + "." + field;
        CustomDebug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"{FileName}: {where} {value} is not in {range}; {used} is used"));
        return used;
    }
}
