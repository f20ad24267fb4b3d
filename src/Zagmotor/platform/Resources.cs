using System.Collections;
using System.Reflection;

namespace Zagmotor.Platform;

/// <summary>Assets by path, as an editor's resource folder would hold them.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => _assets[path] = asset;

    public bool Contains(string path) => _assets.ContainsKey(path);

    public object? Load(string path) => _assets.TryGetValue(path, out var a) ? a : null;

    /// <summary>The template at a path; a missing path or an asset of another kind stops the loading.</summary>
    public GameObject LoadTemplate(string path)
    {
        if (!_assets.TryGetValue(path, out var a))
            throw new ResourceException($"No resource at \"{path}\".");
        return a as GameObject ?? throw new ResourceException($"Resource \"{path}\" is a {a.GetType().Name}, not a scene object template.");
    }
}

public sealed class ResourceException : Exception
{
    public ResourceException(string message) : base(message) { }
}
