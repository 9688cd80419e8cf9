namespace Fernhollow.Backend;

/// <summary>What a device-validation reply led to.</summary>
public enum ValidationOutcome
{
    /// <summary>The reply was applied: account, token and flags are set.</summary>
    Applied,

    /// <summary>No reply, or one that is not a complete validation reply: the network-error exit.</summary>
    Failed,

    /// <summary>The server refused the device (a code other than 1): the exit notice with its message.</summary>
    Refused,

    /// <summary>A forced update: the update notice; nothing applied.</summary>
    UpdateRequired,
}
