/// <summary>Where one bundle of an update is: the states run in this order, or end in <see cref="Failed"/>.</summary>
public enum DownloadState
{
    /// <summary>Waiting for its turn to be fetched.</summary>
    Queued,

    /// <summary>Its body streams to its temporary file, hashed on the way.</summary>
    Fetching,

    /// <summary>Verified; being flushed, renamed into place and recorded.</summary>
    Installing,

    /// <summary>In place with its MD5 on record.</summary>
    Recorded,

    /// <summary>Refused, or its fetch or install failed; nothing of it is recorded.</summary>
    Failed,
}
