namespace Cadenzo.Engine;

/// <summary>One scene of the build list: a name, a path, and the builder that creates its objects.</summary>
public sealed record SceneEntry(string name, string path, Action<Scene> build);
