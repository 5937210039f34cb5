namespace Tervalor.FlagServer;

/// <summary>How strictly "OwnerData" (the owner's army) is checked.</summary>
public enum ArmyCheckMode
{
    /// <summary>Each piece is a known unit type identifier (or an extra one from the settings) or empty.</summary>
    Known,

    /// <summary>Each piece only has the shape Family_TypeN, for clients that know more unit types.</summary>
    Pattern,
}

/// <summary>Settings of one flag server. Bound from the "FlagServer" configuration section when run standalone.</summary>
public sealed class FlagServerOptions
{
    /// <summary>The SQLite file. Used when <see cref="Postgres"/> is not set.</summary>
    public string Database { get; set; } = "flags.db";

    /// <summary>A PostgreSQL connection string; when set, flags live there instead of the SQLite file.</summary>
    public string? Postgres { get; set; }

    /// <summary>Path prefix of the endpoints, for example "/" or "/ww/".</summary>
    public string Prefix { get; set; } = "/";

    /// <summary>Six decimal digits for "DeleteAllFlags.php". Unset: that endpoint answers 403.</summary>
    public string? AdminPassword { get; set; }

    /// <summary>The file with the remote settings the operator edits. Missing file: 404.</summary>
    public string? RemoteSettingsFile { get; set; } = "remote-settings.json";

    /// <summary>How "OwnerData" is checked.</summary>
    public ArmyCheckMode ArmyCheck { get; set; } = ArmyCheckMode.Known;

    /// <summary>Unit type identifiers accepted besides the built-in ones.</summary>
    public IList<string> ExtraUnitTypes { get; set; } = [];

    /// <summary>Number of comma-separated pieces "OwnerData" must have.</summary>
    public int ArmySlots { get; set; } = 10;

    /// <summary>Allows plain HTTP on addresses other than loopback (for a TLS-terminating proxy in front).</summary>
    public bool AllowPlainHttp { get; set; }

    /// <summary>
    /// How long any database call may take before the request gets 503 (writes) or the last list read (reads).
    /// </summary>
    public double DatabaseTimeoutSeconds { get; set; } = 3;

    /// <summary>Largest accepted request body in bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Wrong administrator passwords allowed from one client address per <see cref="PasswordLockoutSeconds"/>.</summary>
    public int PasswordAttempts { get; set; } = 5;

    /// <summary>How long a client address is refused after too many wrong passwords.</summary>
    public int PasswordLockoutSeconds { get; set; } = 15 * 60;

    /// <summary>Embedding only: the loopback port (0 picks a free one).</summary>
    public int Port { get; set; }

    /// <summary>Clock for throttling; tests pass a manual one.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Embedding only: extra logging set-up (providers, levels).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
