using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Map;

/// <summary>
/// The playable map objects in the order they are played (the constellations, then the black hole) and the player's
/// stored progress through them: which object is active, which star of each constellation is current, which are
/// complete. Every read goes to the settings store, so two readers never disagree and a restart keeps it all.
/// </summary>
public class ConstellationLibrary : IInitializable
{
    public const string ActiveGalaxyObjectKey = "active_galaxy_object";

    /// <summary>The progression order; decorative map objects are not in it.</summary>
    public List<GalaxyObjectData> playableObjects = new();

    public IReadOnlyList<GalaxyObjectData> PlayableObjects => playableObjects;

    /// <summary>The stored active object's name, or the first object's while nothing is stored.</summary>
    public string? ActiveDataName
    {
        get
        {
            if (CustomPlayerPrefs.HasKey(ActiveGalaxyObjectKey)) return CustomPlayerPrefs.GetString(ActiveGalaxyObjectKey);
            return First(_ => true)?.Name;
        }
        set => CustomPlayerPrefs.SetString(ActiveGalaxyObjectKey, value, true);
    }

    /// <summary>
    /// The active object. A stored name that names no object (renamed between versions, a damaged store) is told once
    /// and replaced by the first object not yet complete (else the first), so play goes on where it can.
    /// </summary>
    public GalaxyObjectData? ActiveData
    {
        get
        {
            var name = ActiveDataName;
            var found = Find(name);
            if (found is not null) return found;
            var replacement = First(o => !o.IsComplete) ?? First(_ => true);
            if (replacement is null) return null;
            CustomDebug.LogWarning($"Stored \"{ActiveGalaxyObjectKey}\" '{name}' names no map object; '{replacement.Name}' is active now");
            ActiveDataName = replacement.Name;
            return replacement;
        }
    }

    /// <summary>Whether some object is complete: the result screen then offers the map.</summary>
    public bool IsAnyComplete => First(o => o.IsComplete) is not null;

    /// <summary>The constellations, in library order.</summary>
    public List<ConstellationData> ConstellationDataList
    {
        get
        {
            var list = new List<ConstellationData>();
            foreach (var o in playableObjects)
                if (o is ConstellationData c) list.Add(c);
            return list;
        }
    }

    public void Initialize() { }

    /// <summary>
    /// One won level: the next star of the active constellation becomes current; on its last star the constellation is
    /// complete and the next object becomes active (and the map's next object). The black hole changes nothing.
    /// </summary>
    public void FindNextConstellation()
    {
        var active = ActiveData;
        if (active is null) return;
        if (active.CanMoveNext)
        {
            if (active is ConstellationData moving) moving.CurrentStarIndex = moving.CurrentStarIndex + 1;
            return;
        }
        if (active is not ConstellationData constellation) return;
        constellation.MarkComplete();
        int at = IndexOf(constellation.Name);
        if (at < 0 || at >= playableObjects.Count - 1) return;
        var next = playableObjects[at + 1];
        ActiveDataName = next.Name;
        LevelsManager.InstanceIfExist?.ActiveLevel?.GlobalMap?.FindCurrentObject(next);
    }

    /// <summary>
    /// The developer jump: the position counted from 0 over the stars of every constellation becomes current. The
    /// object after the last constellation (the black hole) takes every position past them.
    /// </summary>
    public void FindNextDebugConstellation(int targetIndex)
    {
        int first = 0;
        for (int n = 0; n < playableObjects.Count; n++)
        {
            var data = playableObjects[n];
            if (data is null) continue;
            bool isLast = n == playableObjects.Count - 1;
            int last = data is ConstellationData stars ? first + stars.StarsCount - 1 : isLast ? int.MaxValue : first;
            if (last >= targetIndex)
            {
                ActiveDataName = data.Name;
                if (data is ConstellationData constellation) constellation.SaveDebugInnerStarIndex(Math.Max(0, targetIndex - first));
                return;
            }
            first = last + 1;
        }
    }

    // A loop, not a predicate over the name: a won picture's finale asks for the active object in the middle of play.
    private GalaxyObjectData? Find(string? name)
    {
        if (name is null) return null;
        foreach (var o in playableObjects)
            if (o is not null && string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
        return null;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < playableObjects.Count; i++)
            if (playableObjects[i] is { } o && string.Equals(o.Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private GalaxyObjectData? First(Predicate<GalaxyObjectData> match)
    {
        foreach (var o in playableObjects)
            if (o is not null && match(o)) return o;
        return null;
    }
}
