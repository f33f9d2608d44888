/*
 * Checks the life of a template: a builder is registered under a name, runs on the first request,
 * and its result is kept until it is unloaded or replaced. Templates stay outside every scene and
 * wake no components, so game code works on copies made with Instantiate. The Traced components
 * write their Awake and OnEnable calls to the info log, which TakeInfo reads back.
 */
using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class TemplateRegistryTests
{
    private const string Name = "Dwellara/Gameplay/Deco/lamp";

    [Fact]
    public void Provide_BuildsOnceOutsideEveryScene_AndCopiesAreLiveObjects()
    {
        using var engine = new TestEngine();
        var templates = AssetLibrary.For(engine.Engine).Templates;
        var builds = 0;
        templates.Register(Name, root =>
        {
            builds++;
            root.AddComponent<Traced>();
            TemplateRegistry.CreatePart(root.transform, "shade").AddComponent<Traced>();
        });

        var template = templates.Provide(Name)!;
        Assert.Same(template, Resources.Load<GameObject>(Name));
        Assert.Equal(1, builds);
        // The object takes the last segment of the registered name, so
        // "Dwellara/Gameplay/Deco/lamp" becomes "lamp".
        Assert.Equal("lamp", template.name);
        Assert.False(template.activeInHierarchy);
        Assert.False(template.scene.isLoaded);
        Assert.Null(GameObject.Find("lamp"));
        // No Traced component has reported yet: building a template must not run Awake or
        // OnEnable.
        Assert.Empty(engine.TakeInfo());

        var copy = EngineObject.Instantiate(template);

        Assert.Equal("lamp(Clone)", copy.name);
        Assert.True(copy.activeInHierarchy);
        // Each object finishes Awake and OnEnable before its child starts, so the root's pair
        // comes before the pair of "shade".
        Assert.Equal(new[] { "lamp(Clone).Awake", "lamp(Clone).OnEnable", "shade.Awake", "shade.OnEnable" }, engine.TakeInfo());
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Unload_DropsTheTemplate_AndTheNextRequestBuildsAgain()
    {
        using var engine = new TestEngine();
        var templates = AssetLibrary.For(engine.Engine).Templates;
        var builds = 0;
        templates.Register(Name, _ => builds++);
        var first = templates.Provide(Name)!;
        var copy = EngineObject.Instantiate(first);

        Assert.True(templates.Unload(Name));
        // The variable still holds a reference; the engine's == operator reports a destroyed
        // object as equal to null.
        Assert.True(first == null);
        Assert.True(copy.IsAlive());
        // Asking again runs the builder a second time, which brings the count to 2 below, while
        // the copy made earlier stays alive.
        Assert.NotSame(first, templates.Provide(Name));
        Assert.Equal(2, builds);

        // The rebuilt template is still held at this point, so registering again must drop it or
        // Provide would return the old "lamp". A name set by the builder wins over the one taken
        // from the path.
        templates.Register(Name, root => root.name = "replaced");
        Assert.Equal("replaced", templates.Provide(Name)!.name);
    }

    [Fact]
    public void FailingBuilder_GivesNullAndLogs_AndUnknownNamesAreSilentNulls()
    {
        using var engine = new TestEngine();
        var templates = AssetLibrary.For(engine.Engine).Templates;
        templates.Register("broken", _ => throw new InvalidOperationException("no mesh"));

        Assert.Null(templates.Provide("broken"));
        Assert.Null(templates.Provide("never/registered"));
        // The exact lists also prove that "never/registered" logged nothing at either level.
        Assert.Equal(new[] { "InvalidOperationException: no mesh" }, engine.Log.Texts(LogLevel.Exception));
        Assert.Equal(new[] { "#Assets# Template broken could not be built." }, engine.Log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/x")]
    [InlineData("")]
    public void Register_RefusedName_Throws(string name)
    {
        using var engine = new TestEngine();

        // Registering under a refused name throws, unlike a lookup, which returns null and logs a
        // warning.
        Assert.Throws<ArgumentException>(() => AssetLibrary.For(engine.Engine).Templates.Register(name, _ => { }));
    }
}
