namespace Tervalor.Engine;

/// <summary>
/// A factory that builds a fresh object tree. The builder runs inside a construction scope: components'
/// <c>OnCreate</c>/<c>OnEnabled</c> wait until the whole copy is built and placed.
/// </summary>
public sealed class Template
{
    private readonly Func<Host, SceneObject> build;

    /// <param name="name">The copies are named this plus "(Clone)"; usually the last part of the path.</param>
    public Template(string name, Func<Host, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
        Path = name;
    }

    public string Name { get; }

    /// <summary>What every copy is named: <see cref="Name"/> and "(Clone)" (made once, not per copy).</summary>
    public string CloneName => cloneName ??= Name + "(Clone)";

    private string? cloneName;

    /// <summary>Destroyed copies go back to the template and are set back to their built state for the next
    /// copy, which behaves as a new one (see Host.Recycling.cs). For what is made in numbers: shots, flashes,
    /// bursts. A copy's components must keep all their state in their fields and collections, and nothing may hold
    /// on to a destroyed copy.</summary>
    public bool Recycled { get; set; }

    /// <summary>The resource path it was registered under (its name until then).</summary>
    public string Path { get; internal set; }

    internal SceneObject Build(Host host) =>
        build(host) ?? throw new InvalidOperationException($"Template \"{Name}\" built nothing.");

    public override string ToString() => Path;
}
