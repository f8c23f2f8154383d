using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>A unit of start-up work; the loading sequence activates the tasks one after another.</summary>
public abstract class LoadingTask
{
    public bool IsActive { get; private set; }

    public bool IsFinished { get; private set; }

    public CompleteStatus Status { get; private set; }

    public event Action<CompleteStatus>? OnTaskCompleted;

    /// <summary>Starts the task; one that throws here is finished as failed and start-up goes on.</summary>
    public void Activate()
    {
        IsActive = true;
        try
        {
            OnTaskActivated();
        }
        catch (Exception e)
        {
            Log.Error($"[Loading]: Task {GetType().Name} failed: {e.Message}");
            if (!IsFinished)
            {
                CompleteTask(CompleteStatus.Failed);
            }
        }
    }

    public void CompleteTask(CompleteStatus status)
    {
        if (IsFinished)
        {
            return;
        }
        Status = status;
        IsFinished = true;
        OnTaskCompleted?.Invoke(status);
    }

    protected abstract void OnTaskActivated();
}
