namespace Keyfall.Engine.Storage;

/// <summary>What one write of the preference file did, filled on the writer's thread and read on the main one.</summary>
internal sealed class PreferenceWriteOutcome
{
    /// <summary>The new file is in place.</summary>
    public bool Written { get; set; }

    /// <summary>Why nothing was written; the old file is as it was.</summary>
    public string? Error { get; set; }

    /// <summary>The new file went in, but the old one could not be kept as the backup.</summary>
    public string? BackupError { get; set; }

    /// <summary>Damaged files moved aside before this write.</summary>
    public List<(string From, string To)> SetAside { get; } = new();
}
