/*
 * Checks how a requested start scene is resolved: by exact name, by index, or the first scene when
 * nothing is asked for.
 */
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Scenes;

namespace Gravesteel.Desktop.Tests;

public sealed class StartSceneTests
{
    /// <summary>
    /// Only Level1 is given an index, 3; Level2 follows it as 4.
    /// </summary>
    private static readonly SceneCatalogue Scenes = new SceneCatalogue()
        .Add(3, "Level1", _ => { })
        .Add("Level2", _ => { })
        .Add("sandbox", _ => { });

    [Theory]
    [InlineData(null, "Level1")]
    [InlineData("", "Level1")]
    [InlineData("sandbox", "sandbox")]
    [InlineData("4", "Level2")]
    [InlineData("Level2", "Level2")]
    public void TheStartSceneIsFoundByNameOrIndexOrIsTheFirst(string? requested, string expected)
    {
        Assert.Equal(expected, DesktopHost.ResolveStartScene(Scenes, requested)?.Name);
    }

    /// <summary>
    /// "0" and "-3" are numbers no scene has, and "level1" differs from a name only in case.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("level1")]
    public void AnUnknownSceneIsNotGuessed(string requested)
    {
        Assert.Null(DesktopHost.ResolveStartScene(Scenes, requested));
    }
}
