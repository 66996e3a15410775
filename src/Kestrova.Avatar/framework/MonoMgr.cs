/*
 * Forwards each call to a single MonoController component, which the constructor places on a new
 * scene object.
 */
using System.Collections;
using Kestrova.Engine;

/// <summary>Per-frame callbacks and routines for classes that are not components.</summary>
public class MonoMgr : Singleton<MonoMgr>
{
    public MonoController controller;

    /// <summary>
    /// MonoController keeps its object across scene loads, so a callback added here goes on running
    /// until its owner removes it.
    /// </summary>
    public MonoMgr()
    {
        var obj = new SceneObject("MonoController");
        controller = obj.AddComponent<MonoController>();
    }

    public void AddUpdateListener(Action fun) => controller.AddUpdateListener(fun);

    public void RemoveUpdateListener(Action fun) => controller.RemoveUpdateListener(fun);

    public Routine StartCoroutine(IEnumerator routine) => controller.StartRoutine(routine);

    public Routine StartCoroutine(string methodName) => controller.StartRoutine(methodName);

    public Routine StartCoroutine(string methodName, object value) => controller.StartRoutine(methodName, value);
}
