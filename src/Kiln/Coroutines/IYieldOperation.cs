namespace Kiln.Coroutines;

/// <summary>Something a routine can wait for: it resumes the frame the operation is done.</summary>
public interface IYieldOperation
{
    bool IsDone { get; }
}
