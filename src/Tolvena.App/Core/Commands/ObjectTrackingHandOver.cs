using Tolvena.App.Experiences;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>The object-tracking screen's hand-over: a description fetched before the screen opened.</summary>
public sealed partial class ObjectTrackingController : Behaviour
{
    static readonly PerRun<Holder> handOver = new(() => new Holder());

    sealed class Holder
    {
        public ARSceneClass? Data;
    }

    /// <summary>The description the screen shows; set by the command interpreter and the marker screen.</summary>
    public static ARSceneClass? ARSceneData
    {
        get => handOver.Value.Data;
        set => handOver.Value.Data = value;
    }
}
