/*
 * Checks three parts of tracking things in a room: whether a camera sees a thing, whether a target
 * database names a target, and how an event handler turns status changes into found and lost
 * events. The first compares RoomObjects.Sees with a table of camera places. The second writes a
 * pair of small database files and expects Check to pass or throw. The third drives the handler
 * through a fake observer whose status the test sets by hand.
 */
using System.Numerics;
using Tolvena.Desktop.Objects;
using Tolvena.Engine;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.Desktop.Tests.Objects;

public class ObjectTrackingTests
{
    /// <summary>
    /// Single throws unless the room has exactly one object of the kind, so a second object of a
    /// kind would break these tests.
    /// </summary>
    static RoomObject Thing(ObjectTargetKind kind) => RoomObjects.All.Single(o => o.Kind == kind);

    /// <summary>
    /// The two points must differ, and the view must not run straight up or down, as the rotation
    /// is built from their difference with Y as up.
    /// </summary>
    static Quaternion Looking(Vector3 from, Vector3 at) => QuaternionExtensions.LookRotation(at - from, Vector3.UnitY);

    public static TheoryData<string, ObjectTargetKind, Vector3, Vector3, bool> Sightings() => new()
    {
        { "in view, near", ObjectTargetKind.Cylinder, new(0.65f, 1.3f, 1.8f), Thing(ObjectTargetKind.Cylinder).Centre, true },
        { "looking the other way", ObjectTargetKind.Cylinder, new(0.65f, 1.3f, 1.8f), new(0.65f, 1.3f, 0), false },
        { "off to the side of the view", ObjectTargetKind.Cylinder, new(0.65f, 1.3f, 1.8f), Thing(ObjectTargetKind.Cylinder).Centre + new Vector3(1.5f, 0, 0), false },
        { "too far", ObjectTargetKind.Cylinder, new(0.65f, 1.5f, -1.5f), Thing(ObjectTargetKind.Cylinder).Centre, false },
        { "under the table", ObjectTargetKind.Cylinder, new(0.65f, 0.3f, 2.2f), Thing(ObjectTargetKind.Cylinder).Centre, false },
        { "box in view", ObjectTargetKind.Multi, new(1.2f, 1.3f, 1.8f), Thing(ObjectTargetKind.Multi).Centre, true },
        { "cairn from the room", ObjectTargetKind.Model, new(0, 1.4f, 1.8f), Thing(ObjectTargetKind.Model).Centre, true },
        { "cairn from behind the wall", ObjectTargetKind.Model, new(-3, 1.2f, 1.8f), Thing(ObjectTargetKind.Model).Centre, false },
        { "corner from the start", ObjectTargetKind.Area, new(0, 1.5f, 0), Thing(ObjectTargetKind.Area).Centre, true },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_thing_is_seen_when_it_is_in_view_near_enough_and_not_hidden(string why, ObjectTargetKind kind, Vector3 camera, Vector3 at, bool seen)
    {
        // Compared inside True and not with Equal, because True takes a message and so a failure
        // names the row.
        Assert.True(seen == RoomObjects.Sees(Thing(kind), camera, Looking(camera, at), 60, 9 / 19f), why);
    }

    [Fact]
    public void A_database_gives_an_observer_only_for_a_target_both_its_files_name()
    {
        // The random part of the name keeps test runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-db-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var xml = Path.Combine(folder, "targets.xml");
            File.WriteAllText(xml, "<Db><CylinderTarget name=\"TolvenaTeaTin\"/><ModelTarget name=\"StoneCairn\"/></Db>");
            // The data file shares the XML's name and differs only in its ending. After the header
            // it has a line of kind and name for the tin, and none for the cairn.
            File.WriteAllText(Path.ChangeExtension(xml, ".dat"), ObjectTargetDatabase.DataHeader + "\ncylinder TolvenaTeaTin\n");
            // Check reports only by throwing, so coming back from this call is the pass.
            ObjectTargetDatabase.Check(xml, ObjectTargetKind.Cylinder, "TolvenaTeaTin");
            // Named by the XML but missing from the data; named, but as another kind; not named at all.
            Assert.Throws<ObjectTargetException>(() => ObjectTargetDatabase.Check(xml, ObjectTargetKind.Model, "StoneCairn"));
            Assert.Throws<ObjectTargetException>(() => ObjectTargetDatabase.Check(xml, ObjectTargetKind.Multi, "TolvenaTeaTin"));
            Assert.Throws<ObjectTargetException>(() => ObjectTargetDatabase.Check(xml, ObjectTargetKind.Cylinder, "Teapot"));
            // The next call is the same as the one that passed above; only the missing data file
            // makes it throw.
            File.Delete(Path.ChangeExtension(xml, ".dat"));
            Assert.Throws<ObjectTargetException>(() => ObjectTargetDatabase.Check(xml, ObjectTargetKind.Cylinder, "TolvenaTeaTin"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// An observer with no tracking behind it: the test sets the status and the handler hears of it
    /// through StatusChanged.
    /// </summary>
    sealed class FakeObserver(SceneObject o) : IObjectObserver
    {
        public SceneObject Object => o;
        public ObjectTargetKind Kind => ObjectTargetKind.Model;
        public string TargetName => "Statue";
        public ObserverStatus Status { get; private set; }
        public bool Tracked => Status == ObserverStatus.Tracked;
        public event Action<ObserverStatus>? StatusChanged;
#pragma warning disable CS0067 // Only the status is watched here.
        public event Action? TargetFound;
        public event Action? TargetLost;
#pragma warning restore CS0067

        /// <summary>
        /// The status is stored before the event is raised, so a listener that reads Status or
        /// Tracked sees the new value. The event is raised even if the status is the same as
        /// before.
        /// </summary>
        public void Set(ObserverStatus status)
        {
            Status = status;
            StatusChanged?.Invoke(status);
        }
    }

    [Fact]
    public void The_event_handler_reports_by_its_filter_stays_quiet_while_disabled_and_catches_up_when_enabled()
    {
        using var test = new TestEngine();
        var o = new SceneObject("Observer");
        var observer = new FakeObserver(o);
        var events = new List<string>();
        var tracked = o.AddComponent<ObserverEventHandler>(h => (h.Observer, h.StatusFilter) = (observer, StatusFilter.Tracked));
        tracked.OnTargetFound.AddListener(() => events.Add("found"));
        tracked.OnTargetLost.AddListener(() => events.Add("lost"));
        // This handler gets no observer, as only its filter is asked, through Accepts.
        var extended = new SceneObject("Other").AddComponent<ObserverEventHandler>(h => h.StatusFilter = StatusFilter.Tracked_ExtendedTracked);
        Assert.False(extended.Accepts(ObserverStatus.Limited));
        Assert.True(extended.Accepts(ObserverStatus.ExtendedTracked));
        test.Frame();

        observer.Set(ObserverStatus.Tracked);
        // ExtendedTracked does not pass a filter of Tracked alone, so for this handler the target
        // is lost although the observer still follows it.
        observer.Set(ObserverStatus.ExtendedTracked);
        Assert.Equal(["found", "lost"], events);

        // While the handler is off, the status goes to Tracked, Limited and Tracked again, and
        // nothing is reported.
        tracked.Enabled = false;
        observer.Set(ObserverStatus.Tracked);
        observer.Set(ObserverStatus.Limited);
        observer.Set(ObserverStatus.Tracked);
        Assert.Equal(["found", "lost"], events);
        // Enabling compares where things stand now with what was last reported: that was lost and
        // the status is Tracked, so one found is added and the changes in between are not
        // replayed.
        tracked.Enabled = true;
        Assert.Equal(["found", "lost", "found"], events);
    }
}
