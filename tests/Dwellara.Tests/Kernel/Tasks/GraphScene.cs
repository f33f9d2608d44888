using System.Collections.Generic;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Tests.Kernel.Tasks;

/// <summary>A scene holding one task manager whose container carries recording tasks, made from short task lines.</summary>
public sealed class GraphScene
{
    private readonly Dictionary<string, RecordingTask> _tasks = new();

    /// <summary>
    /// Each line is "Name", optionally followed by flags: "boot", "hold" (waits for the test) and "needs:Other".
    /// </summary>
    public GraphScene(KernelTestHost host, string sceneName, params string[] lines)
    {
        host.Register(sceneName, scene =>
        {
            Manager = scene.CreateRoot(sceneName).AddComponent<TaskManager>();
            Manager.taskContainer = Manager.gameObject;
            var needs = new List<(RecordingTask Task, string Other)>();
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                var task = SceneObjects.Add<RecordingTask>(Manager.gameObject, parts[0]);
                task.journal = Journal;
                foreach (var flag in parts[1..])
                {
                    if (flag == "boot")
                        task.isBoot = true;
                    else if (flag == "hold")
                        task.completeAtOnce = false;
                    else if (flag.StartsWith("needs:"))
                        needs.Add((task, flag["needs:".Length..]));
                }
                _tasks[parts[0]] = task;
            }
            foreach (var (task, other) in needs)
                task.dependencies!.Add(_tasks[other]);
        });
        host.Load(sceneName);
    }

    public TaskManager Manager { get; private set; } = null!;

    public Journal Journal { get; } = new();

    public RecordingTask this[string name] => _tasks[name];
}
