using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.UI;

namespace Prismfall.Map;

// The full-screen map's scroll: the map and its star fields ride on the scroll view's content, which is grown to
// cover the camera's view, and the parallax layers follow the content's place. The scroll is on only while the
// player looks at the map opened from the result screen.
public partial class GlobalMap
{
    public void SetScrollEnabled(bool isEnable)
    {
        var scroll = mapScrollRect;
        var content = scroll?.Content;
        if (scroll is null || scroll.IsNull() || content is null || content.GameObject.IsNull())
        {
            HalfScrollDisance = Vector2.Zero;
            ScrollOffset = Vector2.Zero;
            return;
        }
        if (isEnable)
        {
            starsEffectsRoot?.SetParent(null, true);
            mapRoot?.SetParent(null, true);
            scroll.Enabled = false;
            var at = new Vector3(CommonUtility.CalculateCentralPoint(objectsToCentroidX).X, CommonUtility.CalculateCentralPoint(objectsToCentroidY).Y, content.Transform.Position.Z);
            content.Transform.Position = at;
            var camera = currentGameCamera;
            if (camera is not null && mapScrollRectTransfrom is not null)
            {
                float height = 2f * camera.OrthographicSize;
                mapScrollRectTransfrom.SizeDelta = new Vector2(height * camera.Aspect, height);
                CoverView(content, camera);
            }
            mapRoot?.SetParent(content.Transform, true);
            starsEffectsRoot?.SetParent(content.Transform, true);
        }
        scroll.StopMovement();
        scroll.Enabled = isEnable;
        // The view takes drags only while the map can be dragged; otherwise touches reach the level.
        if (scroll.GetComponent<UiBoxCollider>() is { } blocker) blocker.RaycastTarget = isEnable;
        UpdateScrollOffset(Vector2.Zero);
        if (parallaxBackground is not null && !parallaxBackground.IsNull())
        {
            parallaxBackground.RefreshInitialValues();
            parallaxBackground.AllowParallax = isEnable;
        }
    }

    /// <summary>The scroll view's value listener: the half distance and the offset anew (its argument is not used).</summary>
    public void UpdateScrollOffset(Vector2 scrollValue)
    {
        var content = mapScrollRect?.Content;
        var viewport = mapScrollRectTransfrom;
        if (content is null || content.GameObject.IsNull() || viewport is null || viewport.GameObject.IsNull()) return;
        HalfScrollDisance = (viewport.Rect.Size - content.Rect.Size) * 0.5f;
        var p = content.Transform.Position;
        // An axis the content cannot move along has no offset: nothing may divide by its zero distance.
        ScrollOffset = new Vector2(Share(p.X, HalfScrollDisance.X), Share(p.Y, HalfScrollDisance.Y));
    }

    /// <summary>Lets the constellations answer taps, or stops them.</summary>
    public void SetConstellationsTapZonesEnabled(bool isEnable)
    {
        foreach (var galaxyObject in galaxyObjects)
        {
            if (galaxyObject.IsNull() || galaxyObject is not Constellation constellation) continue;
            if (isEnable) constellation.EnableTapZone();
            else constellation.DisableTapZone();
        }
    }

    // Grows the content about its own centre until it covers the camera's view; each edge test sees the size the
    // tests before it left.
    private static void CoverView(RectTransform content, Camera camera)
    {
        var c = camera.Transform.Position;
        float h = camera.OrthographicSize, w = h * camera.Aspect;
        var centre = content.Transform.Position;
        var size = content.Rect.Size;
        float sx = size.X, sy = size.Y;
        if (centre.X - sx * 0.5f > c.X - w) sx = 2f * (centre.X - (c.X - w));
        if (centre.X + sx * 0.5f < c.X + w) sx = 2f * (c.X + w - centre.X);
        if (centre.Y + sy * 0.5f < c.Y + h) sy = 2f * (c.Y + h - centre.Y);
        if (centre.Y - sy * 0.5f > c.Y - h) sy = 2f * (centre.Y - (c.Y - h));
        if (sx == size.X && sy == size.Y) return;
        content.SizeDelta += new Vector2(sx - size.X, sy - size.Y);
        content.Transform.Position = centre;
    }

    private static float Share(float value, float half) => MathF.Abs(half) < 1e-4f ? 0f : value / half;
}
