/*
 * Switches scenes at once or through a coroutine that sends progress events until the load is
 * done, then runs the caller's callback.
 */
using System.Collections;
using Kestrova.Engine;

/// <summary>Loads scenes and remembers, in <see cref="LastScene"/>, the scene the controllers last left.</summary>
public class ScenesMgr : SingletonAutoMono<ScenesMgr>
{
    /// <summary>
    /// Neither load method writes this.
    /// </summary>
    public string LastScene = "";

    public void LoadScene(string name, Action fun)
    {
        SceneManager.LoadScene(name);
        fun();
    }

    public void LoadSceneAsyn(string name, Action fun) =>
        MonoMgr.GetInstance().StartCoroutine(ReallyLoadSceneAsyn(name, fun));

    private static IEnumerator ReallyLoadSceneAsyn(string name, Action fun)
    {
        var ao = SceneManager.LoadSceneAsync(name);
        while (true)
        {
            // Tested before the event is sent, so a finished load sends no last progress value;
            // only the callback marks the end.
            if (ao.IsDone)
            {
                fun();
                yield break;
            }
            EventCenter.GetInstance().EventTrigger("Progress Bar Update", ao.Progress);
            yield return null;
        }
    }
}
