namespace Fernhollow.Panels.Workers;

/// <summary>The four rows of the worker panel; each row object is named after its value.</summary>
public enum UpGrade
{
    AutoEmployUnit = 0,
    WorkerSpeedUnit = 1,
    WorkerPowerUnit = 2,
    SuperWorkerUnit = 3,
}
