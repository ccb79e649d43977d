using System.Globalization;
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Field;

/// <summary>
/// A level's picture is made over frames behind the result screen: the level that starts from it is the level made at
/// once, and nothing that plays it meets it half made.
/// </summary>
public sealed class PictureBuildInStepsTests
{
    private static readonly string[] ElementParents =
    [
        BoostersController.SpawnTransformName, StaticBombsController.SpawnTransformName, BombChainsController.ChainParentTransformName,
        LevelObstaclesController.SpawnTransformName, AreaContoller.SpawnTransformName, PortalsLevelController.SpawnTransformName,
    ];

    // Level 2 has a booster and linked triangles; 15 a booster, placed bombs, an obstacle and linked triangles.
    [Theory]
    [InlineData("Levels/Level_02")]
    [InlineData("Levels/Level_15")]
    public void ALevelMadeInStepsIsTheLevelMadeAtOnce(string path)
    {
        var atOnce = PlayedLevel(path, inSteps: false, out int atOnceFrames);
        var inSteps = PlayedLevel(path, inSteps: true, out int stepFrames);
        Assert.Equal(0, atOnceFrames);
        // Over several frames, each making a share of the triangles.
        int triangles = int.Parse(atOnce[0].Split(' ')[1], CultureInfo.InvariantCulture);
        Assert.True(stepFrames > triangles / MeshDeformation.TrianglesPerBuildStep, $"made in {stepFrames} frames");
        Assert.Equal(atOnce.Count, inSteps.Count);
        for (int i = 0; i < atOnce.Count; i++) Assert.Equal(atOnce[i], inSteps[i]);
    }

    // What the result screen's buttons and the next level's run do to the level behind it, asked for while its picture
    // is still being made: each meets the whole picture.
    [Theory]
    [InlineData("play")]
    [InlineData("replay")]
    [InlineData("hide")]
    public void WhatActsOnTheLevelMidBuildMeetsTheWholePicture(string ask)
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3), withMap: true);
        var mesh = w.Mesh;
        w.App.Step();
        Assert.False(mesh.IsBuilt);
        int hidden = 0;
        switch (ask)
        {
            case "play": w.Level.StartLevel(); break;
            case "replay": w.Handler.RunReplayTransition(); break;
            default: w.Level.HideLevel(() => hidden++); break;
        }
        Assert.True(mesh.IsBuilt);
        Assert.Equal(mesh.CurrentMesh!.TriangleCount, mesh.CurrenteMeshTriangles.Count);
        Assert.True(mesh.UnicumPointsHolderInstance.Count > 0);
        w.App.StepSeconds(4f);
        if (ask == "play") Assert.True(w.Level.IsLevelActive && mesh.IsMeshVisible);
        if (ask == "hide") Assert.Equal(1, hidden);
        Assert.DoesNotContain(w.App.Lines, l => l.Level >= LogLevel.Warning);
    }

    // The level's picture, welds, links, elements and bombs as text, two seconds after its start. Colours are the
    // ones the build gave: which triangles flash by then follows the seeded draws of everything else running.
    private static List<string> PlayedLevel(string path, bool inSteps, out int framesToBuild)
    {
        GameRandom.InitState(11);
        var settings = Resources.Load<LevelSettings>(path) ?? throw new InvalidOperationException("no " + path);
        using var w = new PictureLevelWorld(settings, withCatapult: true);
        var mesh = w.Mesh;
        framesToBuild = 0;
        if (inSteps)
        {
            Assert.False(mesh.IsBuilt);
            while (!mesh.IsBuilt && framesToBuild < 600)
            {
                w.App.Step();
                framesToBuild++;
            }
        }
        w.Level.StartLevel();
        Assert.True(mesh.IsBuilt);
        w.App.StepSeconds(2f);

        var lines = new List<string> { $"triangles {mesh.CurrenteMeshTriangles.Count} of {mesh.CurrentMesh!.TriangleCount}" };
        lines.Add($"root {V(mesh.Transform.Position)} corners {V(mesh.LeftUpperMeshCorner)} {V(mesh.RightUpperMeshCorner)} area {mesh.AllSquare:R}");
        foreach (var t in mesh.CurrenteMeshTriangles)
        {
            var c = t.CurrentLocalVertices;
            lines.Add($"t{t.TriangleIndex} {V(t.Transform.Position)} {V(c[0])} {V(c[1])} {V(c[2])} {t.RestingColor} small {t.IsSmalTiangle} near {t.NearesTriangles.Count} drawn {t.IsRendererEnabled}");
        }
        lines.Add($"welds {mesh.UnicumPointsHolderInstance.Count} linked {string.Join(",", mesh.LinkedTriangles.Select(t => t.TriangleIndex))}");
        foreach (var name in ElementParents)
        {
            var parent = w.Level.Transform.Find(name);
            if (parent is null) continue;
            foreach (var child in parent.GetComponentsInChildren<Transform>(true))
                lines.Add($"{name}/{child.GameObject.Name} {child.GameObject.ActiveInHierarchy} {V(child.Position)}");
        }
        var queue = w.Level.BombPool?.BombPoolInfo.bombsInfos.Select(b => $"{b.bombType}x{b.count}") ?? [];
        lines.Add($"bombs {string.Join(",", queue)} loaded {w.Level.Catapult?.AttachedBomb?.GameObject.Name}");
        return lines;
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R} {v.Y:R} {v.Z:R})");
}
