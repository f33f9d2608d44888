/*
 * Checks that building a ProjectContext publishes its container through a static property and that
 * disposing the context withdraws it again. An object constructed during the build records what
 * the property returns at that moment, and the test compares this with the project's own
 * container.
 */
using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Injection;

/// <summary>Touches the process-wide container, so no other test of this collection runs beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProjectContextCollection
{
    public const string Name = "ProjectContext";
}

[Collection(ProjectContextCollection.Name)]
public sealed class ProjectContextTests
{
    /// <summary>
    /// Bound as NonLazy, so Build itself constructs it; Seen therefore proves that the container
    /// was already published at that point.
    /// </summary>
    private sealed class ReadsProjectContainer
    {
        public ReadsProjectContainer() => Seen = ProjectContext.Container;

        public IContainer Seen { get; }
    }

    [Fact]
    public void Container_IsThePublishedProjectContainer_FromProviderBuildUntilDispose()
    {
        var log = new Log(CultureProvider.EnUs, new CaptureLogSink());
        var project = new ProjectContext(new IInstaller[]
        {
            new ActionInstaller(b => b.Single<ReadsProjectContainer>().NonLazy()),
        }, log);

        project.Build();
        // The static Container takes the plain name, so the instance's own container is reached
        // through ISceneContext.
        IContainer own = ((ISceneContext)project).Container;

        Assert.True(ProjectContext.HasContainer);
        Assert.Same(own, ProjectContext.Container);
        Assert.Same(own, own.Resolve<ReadsProjectContainer>().Seen);

        project.Dispose();
        Assert.False(ProjectContext.HasContainer);
        Assert.Throws<InvalidOperationException>(() => ProjectContext.Container);
    }
}
