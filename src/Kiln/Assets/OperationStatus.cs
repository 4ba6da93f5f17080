namespace Kiln.Assets;

/// <summary>Where an asynchronous asset operation stands.</summary>
public enum OperationStatus
{
    None = 0,
    Processing = 1,
    Succeed = 2,
    Failed = 3,
}
