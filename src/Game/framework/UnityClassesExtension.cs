/*
 * Finds a scene's component, creates objects from a resource path, and resets or stretches
 * transforms. The two resets write position, rotation and scale, one in local and one in world
 * terms; the world one gets its scale through SetGlobalScale, which works out the matching local
 * scale.
 */
using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Framework;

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
        // Searches active objects first, so an active match under a later root wins over an
        // inactive one under an earlier root. The roots of every loaded scene are walked, and the
        // Scene test keeps only objects of the requested one.
        foreach (var s in scenes.Loaded)
            foreach (var root in s.GetRootGameObjects())
            {
                found.Clear();
                root.GetComponentsInChildren(found, false);
                foreach (var c in found)
                    if (c is Component comp && comp.GameObject.ActiveInHierarchy && comp.GameObject.Scene == scene) return c;
            }
        // Reached only when the first pass found no active match; passing true takes in inactive
        // objects too.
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

    public static void FillParent(this Transform transform)
    {
        var rt = transform.GetComponent<RectTransform>();
        if (rt is null) return;
        // Anchors on the parent's opposite corners with zero offsets make the rectangle follow the
        // parent's size.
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
        // With the local scale at one, LossyScale shows what the parents contribute. Dividing by
        // it gives the local scale needed: under parents scaled by 2, a wanted 3 becomes 1.5.
        t.LocalScale = Vector3.One;
        var world = t.LossyScale;
        static float Safe(float v) => MathUtil.Approximately(v, 0f) ? float.Epsilon : v;
        t.LocalScale = new Vector3(scale.X / Safe(world.X), scale.Y / Safe(world.Y), scale.Z / Safe(world.Z));
    }
}
