namespace Prismfall.Framework;

/// <summary>A level element's settings record together with the scene object built from it.</summary>
[Serializable]
public class InfoAndInstanceContainer<T1, T2>
{
    public T1 Info;
    public T2 Instance;

    public InfoAndInstanceContainer(T1 info, T2 instance)
    {
        Info = info;
        Instance = instance;
    }
}
