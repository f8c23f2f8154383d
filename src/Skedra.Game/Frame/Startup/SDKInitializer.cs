using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Starts the SDK behaviours on its object, adds their tasks to the start-up list and, once every
/// task has finished (checked from the next frame on), tells the behaviours that consent is settled.
/// </summary>
public sealed class SDKInitializer : Component
{
    private List<SDKBehavior> behaviors = [];
    private List<SDKTaskBehavior> tasksBehaviors = [];
    private bool isCompleted;

    public bool IsCompleted => isCompleted;

    public void Init()
    {
        isCompleted = false;
        behaviors = SceneObject.GetComponents<SDKBehavior>();
        foreach (var behavior in behaviors)
        {
            behavior.Init();
        }

        tasksBehaviors = SceneObject.GetComponents<SDKTaskBehavior>();
        foreach (var taskBehavior in tasksBehaviors)
        {
            taskBehavior.Init(this);
            if (taskBehavior.Task is not null)
            {
                GameLoading.AddTask(taskBehavior.Task);
            }
        }

        StartRoutine(WaitForTasks());
    }

    private IEnumerator WaitForTasks()
    {
        while (!isCompleted)
        {
            yield return null;
            if (tasksBehaviors.All(b => b.Task is null || b.Task.IsFinished))
            {
                OnTasksCompleted();
            }
        }
    }

    private void OnTasksCompleted()
    {
        if (isCompleted)
        {
            return;
        }
        isCompleted = true;
        foreach (var behavior in behaviors)
        {
            behavior.OnUserConsentReceived();
        }
    }
}
