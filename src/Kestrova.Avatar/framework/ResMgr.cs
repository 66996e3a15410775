/*
 * Fetches assets by name, at once or through a coroutine run by MonoMgr, with the same
 * copy-or-cast rule on both paths.
 */
using System.Collections;
using Kestrova.Engine;

/// <summary>Loads assets packed with the program; templates of scene objects come back as new copies.</summary>
public class ResMgr : Singleton<ResMgr>
{
    public T? Load<T>(string name) where T : class
    {
        var asset = Resources.Load<object>(name);
        // Only a T that can hold a SceneObject, such as object, gets a copy; any other T gets the
        // plain cast.
        if (asset is SceneObject template && typeof(T).IsAssignableFrom(typeof(SceneObject)))
            return SceneObject.Instantiate(template) as T;
        return asset as T;
    }

    /// <summary>
    /// The callback receives null when the loaded asset is not a T.
    /// </summary>
    public void LoadAsync<T>(string name, Action<T?> callback) where T : class =>
        MonoMgr.GetInstance().StartCoroutine(ReallyLoadAsync(name, callback));

    private static IEnumerator ReallyLoadAsync<T>(string name, Action<T?> callback) where T : class
    {
        var request = Resources.LoadAsync<object>(name);
        yield return request;
        if (request.Asset is SceneObject template && typeof(T).IsAssignableFrom(typeof(SceneObject)))
            callback(SceneObject.Instantiate(template) as T);
        else
            callback(request.Asset as T);
    }
}
