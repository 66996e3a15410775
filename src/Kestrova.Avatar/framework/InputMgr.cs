/*
 * CheckKeyCode reports one key's press and release in the current frame through EventCenter.
 */
using Kestrova.Engine;

/// <summary>Turns key presses into named events ("KeyDown", "KeyUp") when switched on.</summary>
public class InputMgr : Singleton<InputMgr>
{
    private bool isStart;

    public InputMgr() => MonoMgr.GetInstance().AddUpdateListener(MyUpdate);

    public bool IsStarted => isStart;

    public void StartOrEndCheck(bool isOpen) => isStart = isOpen;

    private void MyUpdate()
    {
    }

    public void CheckKeyCode(Key key)
    {
        // The key travels as payload, so listeners must be added as Action<Key> to be reached.
        if (Input.GetKeyDown(key)) EventCenter.GetInstance().EventTrigger("KeyDown", key);
        if (Input.GetKeyUp(key)) EventCenter.GetInstance().EventTrigger("KeyUp", key);
    }
}
