namespace Corvane;

/// <summary>What happened to a progression; the numbers are the ones the analytics queue stores.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
