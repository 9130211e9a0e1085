using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>The scenes of build.yaml, built from their kept plans: a reload only instantiates.</summary>
public sealed class ContentScenes : ISceneSource
{
    public ContentScenes(ContentLibrary library) => Library = library;

    /// <summary>Opens the content folder (the one holding build.yaml).</summary>
    public ContentScenes(string contentFolder) : this(new ContentLibrary(contentFolder)) { }

    public ContentLibrary Library { get; }

    public int Count => Library.Scenes.Count;

    public string NameOf(int index) => ContentPaths.Stem(Library.Scenes[index]);

    /// <summary>Builds nothing and throws <see cref="ContentException"/> when the scene has errors.</summary>
    public void Build(int index, World world) => Library.BuildScene(index, world);
}
