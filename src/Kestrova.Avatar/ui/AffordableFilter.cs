using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>"TogAffordable", "Within my stars": lists only what the balance shown buys (and what is owned or free).</summary>
public class AffordableFilter : Component
{
    public Toggle? Toggle;

    protected override void Start() =>
        Toggle?.OnValueChanged.AddListener(on => ItemBrowsing.GetInstance()?.SetAffordableOnly(on));
}
