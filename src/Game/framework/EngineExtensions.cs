/*
 * Adds helpers to vectors, colours, transforms, scenes, game objects, materials and rectangles,
 * and defines a two-integer vector, curve sampling and polynomial root finding. The value helpers
 * return copies, so a caller must use the result; the setters for transforms, objects and
 * materials change what they are given. The pieces build on each other: transform setters use the
 * vector copies, byte colours go through float colours for hue, saturation and brightness, and the
 * quartic solver starts from a root of the cubic one.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Prismfall.Engine;
using Prismfall.Engine.UI;

namespace Prismfall.Framework;

/// <summary>Copies of vectors with one thing changed; all return new values.</summary>
public static class VectorExtension
{
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>
    /// A 2D offset leaves z as it was: (1, 2, 5) plus (3, 4) gives (4, 6, 5).
    /// </summary>
    public static Vector3 Add(this Vector3 thisVector, Vector2 v) => new(thisVector.X + v.X, thisVector.Y + v.Y, thisVector.Z);
    public static Vector2 Add(this Vector2 thisVector, Vector3 v) => new(thisVector.X + v.X, thisVector.Y + v.Y);
    public static Vector3 Sub(this Vector3 thisVector, Vector2 v) => new(thisVector.X - v.X, thisVector.Y - v.Y, thisVector.Z);
    public static Vector2 Sub(this Vector2 thisVector, Vector3 v) => new(thisVector.X - v.X, thisVector.Y - v.Y);

    public static Vector3 Translate(this Vector3 v, float deltaX, float deltaY, float deltaZ) => new(v.X + deltaX, v.Y + deltaY, v.Z + deltaZ);
    public static Vector3 Translate(this Vector3 v, Vector3 offset) => v + offset;
    public static Vector3 Translate(this Vector3 v, Vector2 offset) => new(v.X + offset.X, v.Y + offset.Y, v.Z);
    public static Vector2 Translate(this Vector2 v, float deltaX, float deltaY) => new(v.X + deltaX, v.Y + deltaY);
    public static Vector2 Translate(this Vector2 v, Vector2 offset) => v + offset;

    /// <summary>A 3D vector whose z is the z delta.</summary>
    public static Vector3 Translate(this Vector2 v, float deltaX, float deltaY, float deltaZ) => new(v.X + deltaX, v.Y + deltaY, deltaZ);

    /// <summary>
    /// Unlike Add with the same arguments, this gives a 3D vector: the flat vector counts as z 0,
    /// so z becomes offset.Z.
    /// </summary>
    public static Vector3 Translate(this Vector2 v, Vector3 offset) => v.Translate(offset.X, offset.Y, offset.Z);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 FlipX(this Vector3 v) => new(-v.X, v.Y, v.Z);
    public static Vector3 FlipY(this Vector3 v) => new(v.X, -v.Y, v.Z);
    public static Vector3 FlipZ(this Vector3 v) => new(v.X, v.Y, -v.Z);
    public static Vector2 FlipX(this Vector2 v) => new(-v.X, v.Y);
    public static Vector2 FlipY(this Vector2 v) => new(v.X, -v.Y);

    /// <summary>Every component differs by strictly less than epsilon.</summary>
    public static bool CompareTo(this Vector3 a, Vector3 b, float epsilon)
        => MathF.Abs(a.X - b.X) < epsilon && MathF.Abs(a.Y - b.Y) < epsilon && MathF.Abs(a.Z - b.Z) < epsilon;

    /// <summary>
    /// Strict as in 3D: an epsilon of 0 gives false even for equal vectors, and so does a NaN
    /// component.
    /// </summary>
    public static bool CompareTo(this Vector2 a, Vector2 b, float epsilon)
        => MathF.Abs(a.X - b.X) < epsilon && MathF.Abs(a.Y - b.Y) < epsilon;

    // The number clamp, not Math.Clamp: bounds given the wrong way round must not throw.
    public static Vector2 Clamp(this Vector2 v, float a, float b) => new(v.X.Clamp(a, b), v.Y.Clamp(a, b));
    public static Vector3 Clamp(this Vector3 v, float a, float b) => new(v.X.Clamp(a, b), v.Y.Clamp(a, b), v.Z.Clamp(a, b));
}

public static class ColorExtension
{
    public static Color Set(this Color c, float r, float g, float b, float a) => new(r, g, b, a);
    public static Color SetR(this Color c, float r) => new(r, c.G, c.B, c.A);
    public static Color SetG(this Color c, float g) => new(c.R, g, c.B, c.A);
    public static Color SetB(this Color c, float b) => new(c.R, c.G, b, c.A);
    public static Color SetA(this Color c, float a) => new(c.R, c.G, c.B, a);

    /// <summary>
    /// Each read draws three new values, so keep the result if the same colour is needed twice.
    /// </summary>
    public static Color RandomColor => new(GameRandom.Value, GameRandom.Value, GameRandom.Value, 1f);

    /// <summary>
    /// Lightness as in HSL, halfway between the largest and smallest channel: pure red (1, 0, 0)
    /// gives 0.5, not 1.
    /// </summary>
    public static float GetBrightness(this Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return (max + min) / 2f;
    }

    public static float GetSaturation(this Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        // Greys have no saturation; leaving here also keeps black and white from dividing zero by
        // zero below.
        if (MathUtil.Approximately(max, min)) return 0f;
        // The divisor is the widest spread possible at this lightness, which shrinks towards both
        // black and white. (1, 0.5, 0.5) has lightness 0.75 and gives 0.5 / 0.5 = 1.
        return (max + min) / 2f <= 0.5f ? (max - min) / (max + min) : (max - min) / (2f - max - min);
    }

    /// <summary>Hue in degrees, 0 to under 360; 0 for greys.</summary>
    public static float GetHue(this Color c)
    {
        float r = c.R, g = c.G, b = c.B;
        if (MathUtil.Approximately(r, g) && MathUtil.Approximately(g, b)) return 0f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        float h;
        // The largest channel picks the centre, 0 for red, 2 for green or 4 for blue in units of
        // 60 degrees, and the other two move it by at most 1 either way.
        if (MathUtil.Approximately(r, max)) h = (g - b) / delta;
        else if (MathUtil.Approximately(g, max)) h = (b - r) / delta + 2f;
        else h = (r - g) / delta + 4f;
        h *= 60f;
        // Reds leaning to blue come out negative: (1, 0, 0.5) gives -0.5, then -30, and returns
        // 330.
        return h < 0f ? h + 360f : h;
    }

    public static Color Shift(this Color c, float shift)
        => new(Math.Clamp(c.R + shift, 0f, 1f), Math.Clamp(c.G + shift, 0f, 1f), Math.Clamp(c.B + shift, 0f, 1f), c.A);

    public static string ToHex(this Color c) => Color32.FromColor(c).ToHex();
}

public static class Color32Extension
{
    public static Color32 Set(this Color32 c, byte r, byte g, byte b, byte a) => new(r, g, b, a);
    public static Color32 SetR(this Color32 c, byte r) => new(r, c.G, c.B, c.A);
    public static Color32 SetG(this Color32 c, byte g) => new(c.R, g, c.B, c.A);
    public static Color32 SetB(this Color32 c, byte b) => new(c.R, c.G, b, c.A);
    public static Color32 SetA(this Color32 c, byte a) => new(c.R, c.G, c.B, a);

    public static Color32 RandomColor
        => new((byte)GameRandom.Range(0, 256), (byte)GameRandom.Range(0, 256), (byte)GameRandom.Range(0, 256), 255);

    /// <summary>
    /// Converted to a float colour first, so both colour types share one formula and one scale of
    /// results.
    /// </summary>
    public static float GetBrightness(this Color32 c) => c.ToColor().GetBrightness();
    public static float GetSaturation(this Color32 c) => c.ToColor().GetSaturation();
    public static float GetHue(this Color32 c) => c.ToColor().GetHue();

    /// <summary>
    /// The sum is an int and is limited before the cast: 250 + 10 gives 255, where a bare byte cast
    /// would wrap to 4.
    /// </summary>
    public static Color32 Shift(this Color32 c, int shift)
        => new((byte)(c.R + shift).Clamp(0, 255), (byte)(c.G + shift).Clamp(0, 255), (byte)(c.B + shift).Clamp(0, 255), c.A);

    /// <summary>
    /// Alpha comes last here but first in ToUInt: (255, 128, 0, 255) is #FF8000FF as text and
    /// 0xFFFF8000 as a number.
    /// </summary>
    public static string ToHex(this Color32 c)
        => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", c.R, c.G, c.B, c.A);

    /// <summary>0xAARRGGBB.</summary>
    public static uint ToUInt(this Color32 c) => (uint)c.A << 24 | (uint)c.R << 16 | (uint)c.G << 8 | c.B;

    public static int ToInt(this Color32 c) => unchecked((int)c.ToUInt());

    /// <summary>
    /// The inverse of ToUInt: each shift brings one channel into the low byte, and the cast drops
    /// the bits above it.
    /// </summary>
    public static Color32 ToColor32(this uint value)
        => new((byte)(value >> 16), (byte)(value >> 8), (byte)value, (byte)(value >> 24));

    public static Color32 ToColor32(this int value) => unchecked((uint)value).ToColor32();
}

/// <summary>
/// Positions are properties holding a struct, so the setters change one axis by reading the whole
/// vector, copying it with the new value and writing it back.
/// </summary>
public static class TransformExtension
{
    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = t.LocalPosition.SetX(x);
    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = t.LocalPosition.SetY(y);
    public static void SetLocalPositionZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition.SetZ(z);
    public static void SetGlobalPositionX(this Transform t, float x) => t.Position = t.Position.SetX(x);
    public static void SetGlobalPositionY(this Transform t, float y) => t.Position = t.Position.SetY(y);
    public static void SetGlobalPositionZ(this Transform t, float z) => t.Position = t.Position.SetZ(z);

    /// <summary>"/Root/Child": every name from the root down.</summary>
    public static string FullTransformName(this Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.Parent) names.Add(p.GameObject.Name);
        var sb = new StringBuilder();
        // Names were gathered from the object upwards, so reading them backwards puts the root
        // first.
        for (int i = names.Count - 1; i >= 0; i--) sb.Append('/').Append(names[i]);
        return sb.ToString();
    }
}

public static class UnityClassesExtension
{
    /// <summary>
    /// The scene's root component of type T: first an active one whose object belongs to the scene, else any one found
    /// under the roots of the loaded scenes; null for a scene that is not loaded.
    /// </summary>
    public static T? GetRootComponent<T>(this Scene? scene) where T : class
    {
        if (scene is null || !scene.IsLoaded) return null;
        var scenes = World.Current.Scenes;
        var found = new List<T>();
        // Both passes visit the roots of the loaded scenes but accept only a component whose
        // object's Scene is the one asked for. The Component test is needed because T may be an
        // interface.
        foreach (var s in scenes.Loaded)
            foreach (var root in s.GetRootGameObjects())
            {
                found.Clear();
                root.GetComponentsInChildren(found, false);
                foreach (var c in found)
                    if (c is Component comp && comp.GameObject.ActiveInHierarchy && comp.GameObject.Scene == scene) return c;
            }
        // Nothing active was found, so look again with true passed for inactive objects and
        // without the active check.
        foreach (var s in scenes.Loaded)
            foreach (var root in s.GetRootGameObjects())
            {
                found.Clear();
                root.GetComponentsInChildren(found, true);
                foreach (var c in found)
                    if (c is Component comp && comp.GameObject.Scene == scene) return c;
            }
        return null;
    }

    public static T? Instantiate<T>(string path, Transform? parent) where T : EngineObject
    {
        var asset = Resources.Load<T>(path);
        return asset is null ? null : EngineObject.Instantiate(asset, parent);
    }

    /// <summary>
    /// Anchors at the parent's opposite corners with zero offsets make the edges coincide. Without
    /// a RectTransform nothing changes, the scale included.
    /// </summary>
    public static void FillParent(this Transform transform)
    {
        var rt = transform.GetComponent<RectTransform>();
        if (rt is null) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        transform.LocalScale = Vector3.One;
    }

    public static void SafeDestroy(EngineObject? o) => EngineObject.Destroy(o);

    public static void LocalReset(this Transform t, float z = 0f)
    {
        t.LocalPosition = new Vector3(0f, 0f, z);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void GlobalReset(this Transform t, float z = 0f)
    {
        t.Position = new Vector3(0f, 0f, z);
        t.Rotation = Quaternion.Identity;
        t.SetGlobalScale(Vector3.One);
    }

    public static void SetGlobalScale(this Transform t, Vector3 scale)
    {
        // With the local scale at one, LossyScale shows what the ancestors contribute, and
        // dividing by it cancels that. Under a parent of scale 2, asking for 1 sets a local scale
        // of 0.5.
        t.LocalScale = Vector3.One;
        var world = t.LossyScale;
        static float Safe(float v) => MathUtil.Approximately(v, 0f) ? float.Epsilon : v;
        t.LocalScale = new Vector3(scale.X / Safe(world.X), scale.Y / Safe(world.Y), scale.Z / Safe(world.Z));
    }
}

public static class GameObjectExtension
{
    /// <summary>
    /// The ref variable is the caller's cache: once filled, it is returned without looking at go
    /// again. Otherwise the component is found or added and stored there.
    /// </summary>
    public static T GetRequiredComponent<T>(this GameObject go, ref T? component) where T : Component, new()
    {
        if (component is not null) return component;
        component = go.GetComponent<T>() ?? go.AddComponent<T>();
        return component;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and stops at the first hit; no
    /// active check is made here.
    /// </summary>
    public static T? FindComponentInChildren<T>(this GameObject? go) where T : class
    {
        if (go is null) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in go.Transform.Children)
        {
            var found = child.GameObject.FindComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public static T? FindComponentInParent<T>(this GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static Component? GetComponentOnlyInParent(this GameObject? go, Type type)
    {
        for (var t = go?.Transform.Parent; t is not null; t = t.Parent)
        {
            // An inactive ancestor is passed over but does not end the search; the climb goes on
            // to its parent.
            if (!t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    public static T? GetComponentOnlyInParent<T>(this GameObject? go) where T : class
        => go.GetComponentOnlyInParent(typeof(T)) as T;

    /// <summary>
    /// Appends in depth-first order without clearing, so what the caller had in the list stays.
    /// GetComponent is asked once per object, so each adds at most one entry.
    /// </summary>
    public static void FindComponentsInChildren<T>(this GameObject? go, ref List<T> list) where T : class
    {
        if (go is null) return;
        var own = go.GetComponent<T>();
        if (own is not null) list.Add(own);
        foreach (var child in go.Transform.Children) child.GameObject.FindComponentsInChildren(ref list);
    }

    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) child.GameObject.SetLayerRecursively(layer);
    }

    /// <summary>
    /// A null newOrder keeps the sorting orders. A given one is written to the whole subtree, so
    /// differences in order within it are lost.
    /// </summary>
    public static void SetSortingLayerRecursively(this GameObject go, string newLayer, int? newOrder = null)
    {
        var renderer = go.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.SortingLayerName = newLayer;
            if (newOrder.HasValue) renderer.SortingOrder = newOrder.Value;
        }
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null && newOrder.HasValue) canvas.SortingOrder = newOrder.Value;
        foreach (var child in go.Transform.Children) child.GameObject.SetSortingLayerRecursively(newLayer, newOrder);
    }

    public static List<T> GetAllObjectsInScene<T>() => new();

    public static List<object> GetAllObjectsInScene(Type type) => new();
}

/// <summary>
/// A material's lightmap is its _Lightmap property if it has one, else its _AO property. Getting
/// and setting test in the same order, so both reach the same slot; with neither property, getting
/// gives null and setting does nothing.
/// </summary>
public static class MaterialExtension
{
    public const string LIGHTMAP_KEY = "_Lightmap";
    public const string AO_KEY = "_AO";

    public static bool IsAOMaterial(this Material mat) => mat.HasProperty(AO_KEY);

    public static Texture? GetLightmapTexture(this Material mat)
    {
        if (mat.HasProperty(LIGHTMAP_KEY)) return mat.GetTexture(LIGHTMAP_KEY);
        if (mat.HasProperty(AO_KEY)) return mat.GetTexture(AO_KEY);
        return null;
    }

    public static void SetLightmapTexture(this Material mat, Texture? texture)
    {
        if (mat.HasProperty(LIGHTMAP_KEY)) mat.SetTexture(LIGHTMAP_KEY, texture);
        else if (mat.HasProperty(AO_KEY)) mat.SetTexture(AO_KEY, texture);
    }
}

public static class RectExtension
{
    public static Rect ScaleSizeBy(this Rect rect, float scale) => rect.ScaleSizeBy(scale, rect.Center);

    /// <summary>
    /// Each edge's distance from the pivot is scaled, so the pivot stays put. Edges 0 and 10 around
    /// pivot 5 at scale 2 become -5 and 15; around pivot 0 they become 0 and 20.
    /// </summary>
    public static Rect ScaleSizeBy(this Rect rect, float scale, Vector2 pivot)
    {
        float xMin = (rect.XMin - pivot.X) * scale + pivot.X;
        float xMax = (rect.XMax - pivot.X) * scale + pivot.X;
        float yMin = (rect.YMin - pivot.Y) * scale + pivot.Y;
        float yMax = (rect.YMax - pivot.Y) * scale + pivot.Y;
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}

/// <summary>Two integers; text form "x  y" (two spaces), convertible back from text.</summary>
[Serializable]
public struct Vector2i : IEquatable<Vector2i>
{
    public int x;
    public int y;

    public Vector2i(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2i zero => new(0, 0);
    public static Vector2i one => new(1, 1);
    public static Vector2i left => new(-1, 0);
    public static Vector2i right => new(1, 0);
    public static Vector2i up => new(0, 1);
    public static Vector2i down => new(0, -1);

    public readonly Vector3 ConvertToV3() => new(x, y, 0f);

    /// <summary>The grid (Manhattan) distance.</summary>
    public static int Distance(Vector2i a, Vector2i b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    public static bool operator ==(Vector2i a, Vector2i b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2i a, Vector2i b) => !(a == b);
    public static Vector2i operator +(Vector2i a, Vector2i b) => new(a.x + b.x, a.y + b.y);

    public readonly bool Equals(Vector2i other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2i v && this == v;
    public override readonly int GetHashCode() => x ^ y;
    public override readonly string ToString() => x.ToString(CultureInfo.InvariantCulture) + "  " + y.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads what ToString writes. Null, empty text or anything but two parts gives zero instead of
    /// throwing.
    /// </summary>
    public static explicit operator Vector2i(string? text)
    {
        if (string.IsNullOrEmpty(text)) return zero;
        // Dropping empty entries matters because ToString puts two spaces between the numbers,
        // which would otherwise make three parts.
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) return zero;
        return new Vector2i(parts[0].ParseInt(0), parts[1].ParseInt(0));
    }
}

public static class Bezier
{
    public static Vector3 GetLinearPoint(Vector3 start, Vector3 end, float t) => start + t * (end - start);

    public static Vector3 GetQuadraticPoint(Vector3 start, Vector3 end, Vector3 pivot, float t)
    {
        float u = 1f - t;
        return u * u * start + 2f * u * t * pivot + t * t * end;
    }

    public static Vector3 GetCubicPoint(Vector3 start, Vector3 end, Vector3 pivot1, Vector3 pivot2, float t)
    {
        float u = 1f - t;
        return u * u * u * start + 3f * u * u * t * pivot1 + 3f * u * t * t * pivot2 + t * t * t * end;
    }

    /// <summary>
    /// Samples begin one step in and finish at t = 1: with 4 points t is 0.25, 0.5, 0.75 and 1, so
    /// start itself is left out. A count of 0 or less gives an empty array. The quadratic and cubic
    /// curves sample the same way.
    /// </summary>
    public static Vector3[] GetLinearCurve(Vector3 start, Vector3 end, int pointsCount)
    {
        var points = new Vector3[Math.Max(pointsCount, 0)];
        for (int i = 0; i < points.Length; i++) points[i] = GetLinearPoint(start, end, (i + 1f) / points.Length);
        return points;
    }

    public static Vector3[] GetQuadraticCurve(Vector3 start, Vector3 end, Vector3 pivot, int pointsCount)
    {
        var points = new Vector3[Math.Max(pointsCount, 0)];
        for (int i = 0; i < points.Length; i++) points[i] = GetQuadraticPoint(start, end, pivot, (i + 1f) / points.Length);
        return points;
    }

    public static Vector3[] GetCubicCurve(Vector3 start, Vector3 end, Vector3 pivot1, Vector3 pivot2, int points)
    {
        // Pivots less than 0.00001 apart count as one, and the curve becomes the quadratic with
        // pivot1; the limit is squared because the distance is.
        if (Vector3.DistanceSquared(pivot1, pivot2) < 1e-10f) return GetQuadraticCurve(start, end, pivot1, points);
        var result = new Vector3[Math.Max(points, 0)];
        for (int i = 0; i < result.Length; i++) result[i] = GetCubicPoint(start, end, pivot1, pivot2, (i + 1f) / result.Length);
        return result;
    }

    /// <summary>A bow in the x-y plane: the pivot is the chord's midpoint moved sideways by half the chord times curviness.</summary>
    public static Vector3[] GetQuadraticCurve(Vector3 start, Vector3 end, float curviness, int pointsCount)
    {
        // float.Epsilon is the smallest positive float, so only a curviness of 0 takes the
        // straight line here.
        if (MathF.Abs(curviness) < float.Epsilon) return GetLinearCurve(start, end, pointsCount);
        var m = (start + end) * 0.5f;
        float r = Vector3.Distance(start, end) * 0.5f;
        var d = m - end;
        float l = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        // Ends with the same x and y have no sideways direction, and dividing by l would give NaN,
        // so they get a straight line.
        if (l <= 0f) return GetLinearCurve(start, end, pointsCount);
        // The shift is d turned by a quarter turn and scaled. From (0, 0, 0) to (2, 0, 0) with
        // curviness 1, m is (1, 0), d is (-1, 0) and the pivot is (1, -1); a negative curviness
        // bows to the other side.
        var pivot = new Vector3(m.X - r * curviness * d.Y / l, m.Y + r * curviness * d.X / l, 0f);
        return GetQuadraticCurve(start, end, pivot, pointsCount);
    }
}

public class CubicFunction : Behaviour
{
    /// <summary>The real roots of a·x³ + b·x² + c·x + d.</summary>
    public static List<float> Solutions(float a, float b, float c, float d)
    {
        var roots = new List<float>(3);
        // Dividing by a makes the leading coefficient 1, so a must not be 0.
        float B = b / a, C = c / a, D = d / a;
        float Q = (B * B - 3f * C) / 9f;
        float R = (2f * B * B * B - 9f * B * C + 27f * D) / 54f;
        // Three different real roots exist when R² is below Q³. The test also means Q is positive,
        // so the square roots and Acos below get valid input.
        if (R * R < Q * Q * Q)
        {
            // The trigonometric form spaces its angles a third of a turn apart and returns the
            // roots unsorted. For x³ - 6x² + 11x - 6, Q is 1/3, R is 0 and theta is a quarter
            // turn, giving 1, 3 and 2.
            float theta = MathF.Acos(R / MathF.Sqrt(Q * Q * Q));
            float k = -2f * MathF.Sqrt(Q);
            roots.Add(k * MathF.Cos(theta / 3f) - B / 3f);
            roots.Add(k * MathF.Cos(theta / 3f + 2.0943952f) - B / 3f);
            roots.Add(k * MathF.Cos(theta / 3f - 2.0943952f) - B / 3f);
            return roots;
        }
        float sign = R < 0f ? -1f : 1f;
        // The cube root is taken of the magnitude and the sign put back, because Pow gives NaN for
        // a negative base with a fractional exponent.
        float S = sign * MathF.Pow(MathF.Abs(R) + MathF.Sqrt(R * R - Q * Q * Q), 0.33333334f);
        float A = -S;
        // S is 0 only when Q and R both are; the test avoids 0 / 0 and leaves -B / 3 as the root.
        float E = S == 0f ? 0f : Q / A;
        roots.Add(A + E - B / 3f);
        if (S < 0f && E == A) roots.Add(-A - B / 3f);
        return roots;
    }
}

public class QuadraticFunction : Behaviour
{
    /// <summary>The four roots of the monic quartic x⁴ + b·x³ + c·x² + d·x + e (the first argument is not used); NaN for complex ones.</summary>
    public static List<float> Solutions(float a, float b, float c, float d, float e)
    {
        var roots = new List<float>(4);
        float p = b * b * b / 8f - b * c / 2f + d;
        if (p == 0f)
        {
            float s = MathF.Sqrt(c * c - 4f * e);
            // These are the squares of the roots, from the quadratic formula. For x⁴ - 5x² + 4, s
            // is 3, u1 is 4 and u2 is 1, giving 2, -2, 1 and -1.
            float u1 = (s - c) / 2f, u2 = (-c - s) / 2f;
            roots.Add(MathF.Sqrt(u1));
            roots.Add(-MathF.Sqrt(u1));
            roots.Add(MathF.Sqrt(u2));
            roots.Add(-MathF.Sqrt(u2));
            return roots;
        }
        // Ferrari's method: a root of the resolvent cubic splits the quartic into two quadratics,
        // one using +R and one -R, each giving two of the roots below. Index 0 exists because the
        // cubic solver adds a root on either path.
        float y = CubicFunction.Solutions(1f, -c, b * d - 4f * e, -(d * d + (b * b - 4f * c) * e))[0];
        float R = MathF.Sqrt(b * b / 4f - c + y);
        float K = b * b / 2f - c - y;
        roots.Add((-b / 2f + R + MathF.Sqrt(K - 2f * p / R)) / 2f);
        roots.Add((-b / 2f + R - MathF.Sqrt(K - 2f * p / R)) / 2f);
        roots.Add((-b / 2f - R + MathF.Sqrt(K + 2f * p / R)) / 2f);
        roots.Add((-b / 2f - R - MathF.Sqrt(K + 2f * p / R)) / 2f);
        return roots;
    }
}
