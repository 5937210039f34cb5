namespace Tervalor.Engine.Hosting;

/// <summary>How a host is set up. Everything has a headless default: null backend, no files, no console.</summary>
public sealed class HostOptions
{
    /// <summary>The platform; null: <see cref="NullBackend"/> over <see cref="AssetsRoot"/>.</summary>
    public IBackend? Backend { get; init; }

    /// <summary>The assets folder for the null backend's loader; null: no assets.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>Folder of the persistent store and other data of the run; null: the user's data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder for one log file per run; null: no log file.</summary>
    public string? LogDirectory { get; init; }

    public int KeepLogFiles { get; init; } = 5;

    public bool LogToConsole { get; init; }

    /// <summary>Seed of the run's random source; null: one is picked (and logged).</summary>
    public int? Seed { get; init; }

    /// <summary>The date and time of day (the world map's air-mode countdown, flag ages); null: the system's clock
    /// for a host, and for a <see cref="HeadlessHost"/> a <see cref="FrameClock"/> that moves with its frames.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Copies of templates marked <see cref="Template.Recycled"/> are set back and reused instead of built
    /// anew (off: every copy is built, to compare).</summary>
    public bool RecycleCopies { get; init; } = true;

    /// <summary>Real seconds per frame of the headless host's runs.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;
}
