using System.Collections;

namespace Prismfall.Framework;

/// <summary>Waits on loads and wrapped routines on one persistent host object, then calls back.</summary>
public static class AsyncOperationExtension
{
    private static AsyncOperationBehaviour? asyncOperationBehaviour;
    private static readonly List<Coroutine> allCoroutines = new();

    private static AsyncOperationBehaviour Host
    {
        get
        {
            var host = asyncOperationBehaviour;
            if (host.IsNull() || !ReferenceEquals(host!.GameObject.World, World.Current))
            {
                allCoroutines.Clear();
                var go = new GameObject("AsyncOperationExtensionCoroutine");
                GameObject.DontDestroyOnLoad(go);
                host = asyncOperationBehaviour = go.AddComponent<AsyncOperationBehaviour>();
            }
            return host;
        }
    }

    public static Coroutine StartCoroutine(AsyncOperation operation, Action<AsyncOperation>? finished)
        => Track(Host.StartCoroutine(WaitFor(() => operation.IsDone, () => finished?.Invoke(operation))));

    public static Coroutine StartCoroutine(IAsyncRequest request, Action<IAsyncRequest>? finished)
        => Track(Host.StartCoroutine(WaitFor(() => request.IsDone, () => finished?.Invoke(request))));

    /// <summary>Advances the routine one step a frame (whatever it yields), then calls back.</summary>
    public static Coroutine StartCoroutine(IEnumerator routine, Action? finished)
        => Track(Host.StartCoroutine(Wrap(routine, finished)));

    public static void StopCoroutine(Coroutine? handle)
    {
        if (handle is null || asyncOperationBehaviour.IsNull() || !allCoroutines.Remove(handle)) return;
        asyncOperationBehaviour!.StopCoroutine(handle);
    }

    private static Coroutine Track(Coroutine c)
    {
        // Finished ones leave here, or every load of a long session would stay in the list.
        for (int i = allCoroutines.Count - 1; i >= 0; i--)
            if (allCoroutines[i].IsDone) allCoroutines.RemoveAt(i);
        if (!c.IsDone) allCoroutines.Add(c);
        return c;
    }

    /// <summary>Routines started here and not yet known to be finished (tests).</summary>
    internal static int TrackedCount => allCoroutines.Count;

    private static IEnumerator WaitFor(Func<bool> done, Action finished)
    {
        while (!done()) yield return null;
        finished();
    }

    private static IEnumerator Wrap(IEnumerator routine, Action? finished)
    {
        while (routine.MoveNext()) yield return null;
        finished?.Invoke();
    }
}
