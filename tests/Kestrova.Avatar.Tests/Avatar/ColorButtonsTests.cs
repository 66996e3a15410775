/*
 * Tests how ColorButtonsLoader turns a palette into buttons cloned from a template, how it
 * outlines the current choice, and how it removes the buttons again. Tests build palettes with
 * Entry and Settings, create a loader with Loader, and let it instantiate its buttons. The loader
 * shares ColorsManager with the rest of the code: it writes palette records and defaults there and
 * reads the current choice on its first frame. A last, separate test covers ColorTransitToggle.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

public class ColorButtonsTests : EngineTest
{
    private readonly ColorButton template;

    /// <summary>
    /// Builds the template by hand: a root with image and button, a Stripe child to be painted, and
    /// a black outline that starts switched off. The root is inactive too, so the template itself
    /// takes no part in the frames.
    /// </summary>
    public ColorButtonsTests()
    {
        var root = new SceneObject("ColorButtonTemplate");
        root.AddComponent<Image>();
        root.AddComponent<Button>();
        new SceneObject("Stripe", root).AddComponent<Image>();
        var outline = new SceneObject("Outline", root);
        outline.AddComponent<Image>().Color = Color.Black;
        outline.SetActive(false);
        template = root.AddComponent<ColorButton>();
        template.Outline = outline;
        root.SetActive(false);
    }

    /// <summary>
    /// The top and middle codes differ between the UI set and the render set, so a mix-up of the
    /// two shows in the asserts. The bottom code is the same in both and tells the entries apart.
    /// </summary>
    private static EquipsColorRecord Entry(string code, string bottom, bool isDefault = false) => new()
    {
        ColorCode = code,
        IsDefault = isDefault,
        UICodeTop = "FFFFFF",
        UICodeMid = "CCCCCC",
        UICodeBot = bottom,
        RenderCodeTop = "EEEEEE",
        RenderCodeMid = "DDDDDD",
        RenderCodeBot = bottom,
    };

    private static List<EquipsColorSettingRecord> Settings(params (string Code, EquipsColorRecord[] Entries)[] palettes) =>
        palettes.Select(p => new EquipsColorSettingRecord { ColorSettingCode = p.Code, ColorSettings = [.. p.Entries] }).ToList();

    private ColorButtonsLoader Loader(ColorSettingsCode code, EquipType type)
    {
        var loader = new SceneObject(code.ToString()).AddComponent<ColorButtonsLoader>();
        loader.colorButton = template;
        loader.colorSettingsCode = code;
        loader.equipTypeToColor = type;
        return loader;
    }

    [Fact]
    public void A_palette_gives_one_named_painted_button_per_entry_and_the_first_default_wins()
    {
        // The settings also hold a CL_EY palette placed first, so the loader has to pick its
        // palette by code and not by position.
        var loader = Loader(ColorSettingsCode.CL_HR_0, EquipType.Hair);
        var entries = new[] { Entry("HR001", "2B2323"), Entry("HR002", "4A3128", isDefault: true), Entry("HR003", "6B4630", isDefault: true) };
        var clickable = new List<Button?>();

        var buttons = loader.InstantiateColorButtons(Settings(("CL_EY", [Entry("EY001", "000000")]), ("CL_HR_0", entries)), clickable.Add);

        // A button's name joins the palette code with the UI top, middle and bottom codes:
        // CL_HR_0, FFFFFF, CCCCCC and 2B2323 for the first entry.
        Assert.Equal(["CL_HR_0FFFFFFCCCCCC2B2323", "CL_HR_0FFFFFFCCCCCC4A3128", "CL_HR_0FFFFFFCCCCCC6B4630"], loader.SceneObject.Children.Select(c => c.Name));
        Assert.Equal(entries, buttons.Select(b => b.equipsColorRecord));
        Assert.All(buttons, b => Assert.Equal(EquipType.Hair, b.EquipTypeToColor));
        Assert.Equal(buttons.Select(b => b.GetComponent<Button>()), clickable);
        Assert.Equal(entries, ColorsManager.GetInstance().EquipsColorRecords);
        // HR002 and HR003 are both marked as default, and the earlier one is stored. The stored
        // record holds the render codes EEEEEE and DDDDDD, not the UI codes FFFFFF and CCCCCC.
        Assert.Equal(new EquipSelectedColorRecord("EEEEEE", "DDDDDD", "4A3128"), ColorsManager.GetInstance().defaultColorsDict[EquipType.Hair]);

        var swatch = buttons[0];
        Assert.Equal("HR001", swatch.ColorCode);
        Assert.Equal(Color.FromBytes(0x2B, 0x23, 0x23), swatch.UIColorBot);
        Assert.Equal(Color.FromBytes(0xCC, 0xCC, 0xCC), swatch.UIColorMid);
        // The root image and the stripe both take the bottom colour, while the outline below must
        // keep its black although it is an image in the same button.
        Assert.All(new[] { swatch.GetComponent<Image>()!, swatch.SceneObject.FindChild("Stripe")!.GetComponent<Image>()! },
            image => Assert.Equal(swatch.UIColorBot, image.Color));
        Assert.Equal(Color.Black, swatch.Outline!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_palette_missing_from_the_settings_gets_no_buttons_and_the_others_are_still_built()
    {
        var missing = Loader(ColorSettingsCode.CL_MS, EquipType.Moustache);
        var present = Loader(ColorSettingsCode.CL_EB, EquipType.Eyebrow);
        var settings = Settings(("CL_EB", [Entry("EB001", "111111", isDefault: true)]));

        Assert.Empty(missing.InstantiateColorButtons(settings));
        // Null settings count as a missing palette and give an empty result, not an exception.
        Assert.Empty(missing.InstantiateColorButtons(null));
        Assert.Single(present.InstantiateColorButtons(settings));
        Assert.Empty(missing.SceneObject.Children);
        Assert.False(ColorsManager.GetInstance().defaultColorsDict.ContainsKey(EquipType.Moustache));
    }

    [Fact]
    public void The_first_frame_outlines_the_button_of_the_current_choice_and_toggling_moves_the_outline()
    {
        var loader = Loader(ColorSettingsCode.CL_EY, EquipType.Eyes);
        // EY002 and EY003 have the same render codes, so both match the choice set below. The
        // outline must go to the first match, buttons[1], and to no other.
        var entries = new[] { Entry("EY001", "3F7FBF"), Entry("EY002", "4E8A3E"), Entry("EY003", "4E8A3E") };
        var buttons = loader.InstantiateColorButtons(Settings(("CL_EY", entries)));
        // The choice has to be stored before the step, because the loader looks it up in its first
        // frame.
        ColorsManager.GetInstance().selectedColorsDict[EquipType.Eyes] = new EquipSelectedColorRecord("EEEEEE", "DDDDDD", "4E8A3E");

        EngineRuntime.Step();

        Assert.Same(buttons[1], loader.curColorButton);
        Assert.Equal([false, true, false], buttons.Select(b => b.Outline!.ActiveSelf));

        // Toggling must also switch off the outline of the previous button, so exactly one stays
        // lit.
        loader.ToggleColorButtonOutline(buttons[0]);
        Assert.Equal([true, false, false], buttons.Select(b => b.Outline!.ActiveSelf));
        Assert.Same(buttons[0], loader.curColorButton);
    }

    [Fact]
    public void Without_a_choice_no_button_is_outlined()
    {
        var loader = Loader(ColorSettingsCode.CL_SK, EquipType.Skin);
        // The entry is a palette default, which fills defaultColorsDict only. A default is not a
        // choice, so it must not light an outline.
        var buttons = loader.InstantiateColorButtons(Settings(("CL_SK", [Entry("SK001", "FFE9DE", isDefault: true)])));
        EngineRuntime.Step();

        Assert.Null(loader.curColorButton);
        Assert.False(buttons[0].Outline!.ActiveSelf);
    }

    [Fact]
    public void Clean_destroys_the_buttons()
    {
        var loader = Loader(ColorSettingsCode.CL_MT, EquipType.Mouth);
        loader.InstantiateColorButtons(Settings(("CL_MT", [Entry("MT001", "F2A7A0"), Entry("MT002", "EE8A7E")])));
        EngineRuntime.Step();

        loader.Clean();
        // The children are checked one frame after Clean, which gives the destruction time to take
        // effect. The template is not a child of the loader and must survive for later use.
        EngineRuntime.Step();

        Assert.Empty(loader.SceneObject.Children);
        Assert.Null(loader.curColorButton);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void A_colour_transit_toggle_tints_its_own_image_by_the_toggle_state()
    {
        var image = new SceneObject("Tab").AddComponent<Image>();
        var transit = image.SceneObject.AddComponent<ColorTransitToggle>();
        transit.isOnColor = Color.Red;
        transit.isOffColor = Color.Gray;
        // A frame runs before the first ColorTransit call, so anything the component prepares at
        // start-up is in place.
        EngineRuntime.Step();

        transit.ColorTransit(true);
        Assert.Equal(Color.Red, image.Color);
        transit.ColorTransit(false);
        Assert.Equal(Color.Gray, image.Color);
    }
}
