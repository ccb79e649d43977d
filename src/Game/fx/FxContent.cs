namespace Prismfall.Fx;

/// <summary>The code-built templates of the effects subsystem: its managers, the effect roots and the backgrounds.</summary>
public static class FxContent
{
    public const string ParticleSystemManagerPath = "Managers/ParticleSystemManager";
    public const string VibrationManagerPath = "Managers/VibrationManager";
    public const string BlurManagerPath = "Managers/BlurManager";

    private static bool registered;

    /// <summary>Once per process (the registries are shared by every world); safe to call again.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        EffectTemplates.RootBuilt = AddEffectRoot;
        TemplateRegistry.Register(ParticleSystemManagerPath, () => Manager<ParticleSystemManager>("ParticleSystemManager"));
        TemplateRegistry.Register(VibrationManagerPath, () => Manager<VibrationManager>("VibrationManager"));
        TemplateRegistry.Register(BlurManagerPath, () => Manager<BlurManager>("BlurManager"));
        BackgroundContent.Register();
    }

    // Every effect file becomes a template whose root plays its systems as one.
    private static void AddEffectRoot(GameObject root)
    {
        // The sticky wall's goo stretches its one system along the wall.
        var handler = root.Name == ParticleSystemKeys.FX_OBSTACLE_SLIME ? root.AddComponent<Prismfall.Field.StickyVfxHandler>() : root.AddComponent<ParticleSystemHandler>();
        handler.shouldCachceRenderer = true;
        handler.FillAllFields();
        if (handler is Prismfall.Field.StickyVfxHandler sticky && handler.ParticleSystems.Count > 0) sticky.changableSystem = handler.ParticleSystems[0];
        // Every copy of a triangle's burst carries its painter from the template: put on at first play, hundreds of
        // pooled copies each allocated it in the middle of a blast.
        if (root.Name == Prismfall.Field.MeshTriangle.DESTROY_EFFECT_NAME) Prismfall.Field.TriangleExplosionEffectHandler.Attach(root);
    }

    private static GameObject Manager<T>(string name) where T : Component
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent(typeof(T));
        return root;
    }
}
