using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>"BtnSort": its label is the order of the cards, and each press moves to the next order.</summary>
public class SortButton : Component
{
    public Button? Button;
    public TextLabel? Label;

    protected override void Start()
    {
        Button?.OnClick.AddListener(Cycle);
        Show();
    }

    public void Cycle()
    {
        ItemBrowsing.GetInstance()?.CycleOrder();
        Show();
    }

    private void Show()
    {
        if (Label != null) Label.Text = ItemSorting.Label(ItemBrowsing.GetInstance()?.Order ?? ItemSortOrder.Featured);
    }
}
