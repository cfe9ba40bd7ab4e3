namespace Tolvena.App.Core;

/// <summary>When the rate-the-app prompt may show: the remote part of its rules.</summary>
public sealed class RateUsPopUpCfg
{
    public int MaxPopUpCount = 3;

    public int MediaCountForPopUp = 5;

    /// <summary>Seconds of use.</summary>
    public int TimeUsageForPopUp = 30000;

    public void ApplyValues(int maxPopUpCount, int mediaCountForPopUp, int timeUsageForPopUp)
    {
        MaxPopUpCount = maxPopUpCount;
        MediaCountForPopUp = mediaCountForPopUp;
        TimeUsageForPopUp = timeUsageForPopUp;
    }
}
