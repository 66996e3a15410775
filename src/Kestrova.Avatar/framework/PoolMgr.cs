/*
 * PoolMgr keeps one PoolData per name, and each parks its idle objects under a parent of its own.
 * PushObj switches an object off and stores it; GetObj hands out a stored one or, when none is
 * left, loads it through ResMgr.
 */
using Kestrova.Engine;

public class PoolData
{
    public SceneObject fatherObj;
    public List<SceneObject> poolList = new();

    public PoolData(SceneObject obj, SceneObject poolObj)
    {
        fatherObj = new SceneObject(obj.Name, poolObj);
        PushObj(obj);
    }

    public void PushObj(SceneObject obj)
    {
        obj.SetActive(false);
        poolList.Add(obj);
        obj.SetParent(fatherObj);
    }

    /// <summary>
    /// Needs a list that is not empty, which PoolMgr checks first. The object stored longest goes
    /// out first.
    /// </summary>
    public SceneObject GetObj()
    {
        var obj = poolList[0];
        poolList.RemoveAt(0);
        obj.SetActive(true);
        obj.SetParent(null);
        return obj;
    }
}

/// <summary>Keeps switched-off copies of scene objects for reuse, by resource name.</summary>
public class PoolMgr : Singleton<PoolMgr>
{
    public Dictionary<string, PoolData> poolDic = new();
    private SceneObject? poolObj;

    public void GetObj(string name, Action<SceneObject?> callBack)
    {
        if (poolDic.TryGetValue(name, out var pool) && pool.poolList.Count > 0)
        {
            callBack(pool.GetObj());
            return;
        }
        ResMgr.GetInstance().LoadAsync<SceneObject>(name, o =>
        {
            // Gives the loaded object its resource name, so a caller can push it back under
            // obj.Name.
            if (o != null) o.Name = name;
            callBack(o);
        });
    }

    public void PushObj(string name, SceneObject obj)
    {
        // Parent for the pools, made on first use and again once destroyed.
        if (poolObj == null || poolObj.IsDestroyed) poolObj = new SceneObject("Pool");
        if (poolDic.TryGetValue(name, out var pool)) pool.PushObj(obj);
        else poolDic[name] = new PoolData(obj, poolObj);
    }

    public void Clear()
    {
        poolDic.Clear();
        poolObj = null;
    }
}
