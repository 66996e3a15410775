namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>Palette names; each equals a "color_setting_code" under "equips_colors" in the colour settings.</summary>
public enum ColorSettingsCode
{
    CL_HR_0 = 0,
    CL_HR_6 = 1,
    CL_SK = 2,
    CL_EB = 3,
    CL_EY = 4,
    CL_MT = 5,
    CL_MS = 6,
}
