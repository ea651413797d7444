namespace Palmstrike.Platform.Storage;

/// <summary>
/// Something that keeps writes in memory until the end of the frame, when the database writes all of
/// them inside one transaction.
/// </summary>
public interface IPendingWrites
{
    bool HasPendingWrites { get; }

    /// <summary>Writes what is pending; called inside the frame's transaction, which may still roll back.</summary>
    void WritePending();

    /// <summary>The transaction reached the disk: forget what was written.</summary>
    void PendingCommitted();
}
