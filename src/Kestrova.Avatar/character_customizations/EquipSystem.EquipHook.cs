using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

public partial class EquipSystem
{
    /// <summary>Scene data for one equip type: the slots its items fill, tint and re-skin, and where their templates are.</summary>
    public class EquipHook
    {
        public EquipType type;

        /// <summary>Filled in the order of an item's sprites.</summary>
        public List<string> slotsToEquip = new();

        public List<string> slotsToColor = new();

        /// <summary>Body slots that show the item's skin type beneath it.</summary>
        public List<string> realatedSkinSlots = new();

        /// <summary>Template skin of the skeleton data holding these slots' template attachments.</summary>
        public string skin = SkeletonData.DefaultSkinName;
    }
}
