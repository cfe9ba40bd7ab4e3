/*
 * Names the choices a description stores as numbers; a non-nullable field of one of these types
 * holds the member numbered 0 when its key is absent, so that member doubles as the default.
 */
namespace Tolvena.App.Experiences;

// The integer values are what descriptions store.

public enum AfterScan
{
    /// <summary>
    /// ImageTracker.Redirect has no case for this value, so it issues no command.
    /// </summary>
    Show_Scene = 0,
    Redirect_To_Url = 1,
    Redirect_To_Experience = 2,
    Run_Command = 3,
}

public enum ObjectTrackerType
{
    Cylinder = 0,
    Cube = 1,
    Object = 2,
    Area = 3,
}

public enum ARVideoMaskingType
{
    Chromakey = 0,
    Left_Right = 1,
    Up_Down = 2,
}

public enum ARVideoEndAction
{
    Freeze = 0,
    Loop = 1,
    Open_url = 2,
    Hide = 3,
}

public enum ARVideoRetrack
{
    Start_again = 0,
    Resume = 1,
}

public enum ARGlbImportType
{
    Standard = 0,
    Tilt_Brush = 1,
    Avatar_Model = 2,
}

public enum AfterRetrack
{
    Resume = 0,
    Start_Again = 1,
}

public enum AR360PortalType
{
    Image = 0,
    Video = 1,
}

public enum PreviewDirection
{
    Front = 0,
    Right = 1,
    Left = 2,
    Top_Back = 3,
    Top_Front = 4,
    Back = 5,
}
