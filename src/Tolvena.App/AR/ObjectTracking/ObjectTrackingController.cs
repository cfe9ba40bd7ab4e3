using Tolvena.App.Experiences;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>The object-tracking screen's hand-over: the description that another screen opens it with.</summary>
public static class ObjectTrackingController
{
    static readonly PerRun<Holder> holder = new(() => new Holder());

    sealed class Holder
    {
        public ARSceneClass? Data;
    }

    public static ARSceneClass? ARSceneData
    {
        get => holder.Value.Data;
        set => holder.Value.Data = value;
    }
}
