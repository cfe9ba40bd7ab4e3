using System.Numerics;
using Tolvena.Platform;

namespace Tolvena.Desktop.Faces;

/// <summary>A face as one frame shows it: its centre, turn and width in the engine's world.</summary>
internal readonly record struct FaceSighting(Vector3 Position, Quaternion Rotation, float Width);

/// <summary>
/// The faces an engine follows. Each frame's sightings are matched to the faces already known, nearest first, so a
/// face keeps its id (and its anchor) while it moves; a face not seen for a few frames is reported lost, and one
/// seen near where a lost face was is that face found again.
/// </summary>
internal sealed class FaceRoster
{
    /// <summary>Frames a face may go unseen before it is lost: a detector misses now and then.</summary>
    public const int MissesBeforeLost = 4;

    /// <summary>How far a face may move between sightings and stay itself, in face widths.</summary>
    public const float MatchWidths = 1.5f;

    readonly List<TrackedFace> faces = [];
    readonly Dictionary<int, int> misses = [];
    int nextId = 1;

    public IReadOnlyList<TrackedFace> Faces => faces;

    public event Action<TrackedFace>? FaceFound;

    public event Action<TrackedFace>? FaceLost;

    /// <summary>Takes one frame's sightings: moves matched faces, adds new ones, counts misses.</summary>
    public void Update(IReadOnlyList<FaceSighting> sightings)
    {
        var pairs = new List<(float Distance, int Face, int Sighting)>();
        for (var f = 0; f < faces.Count; f++)
            for (var s = 0; s < sightings.Count; s++)
            {
                var d = Vector3.Distance(faces[f].Position, sightings[s].Position);
                if (d <= MatchWidths * MathF.Max(faces[f].Width, sightings[s].Width))
                    pairs.Add((d, f, s));
            }
        pairs.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var usedFaces = new HashSet<int>();
        var usedSightings = new HashSet<int>();
        var found = new List<TrackedFace>();
        foreach (var (_, f, s) in pairs)
        {
            if (usedFaces.Contains(f) || usedSightings.Contains(s))
                continue;
            usedFaces.Add(f);
            usedSightings.Add(s);
            Move(faces[f], sightings[s]);
            misses[faces[f].Id] = 0;
            if (!faces[f].Tracked)
            {
                faces[f].Tracked = true;
                found.Add(faces[f]);
            }
        }
        var lost = new List<TrackedFace>();
        for (var f = 0; f < faces.Count; f++)
        {
            if (usedFaces.Contains(f) || !faces[f].Tracked)
                continue;
            var count = misses[faces[f].Id] = misses.GetValueOrDefault(faces[f].Id) + 1;
            if (count >= MissesBeforeLost)
            {
                faces[f].Tracked = false;
                lost.Add(faces[f]);
            }
        }
        for (var s = 0; s < sightings.Count; s++)
        {
            if (usedSightings.Contains(s))
                continue;
            var face = new TrackedFace(nextId++) { Tracked = true };
            Move(face, sightings[s]);
            faces.Add(face);
            misses[face.Id] = 0;
            found.Add(face);
        }
        foreach (var face in lost)
            FaceLost?.Invoke(face);
        foreach (var face in found)
            FaceFound?.Invoke(face);
    }

    /// <summary>Loses every tracked face at once (the camera stopped).</summary>
    public void LoseAll()
    {
        foreach (var face in faces.Where(f => f.Tracked).ToList())
        {
            face.Tracked = false;
            FaceLost?.Invoke(face);
        }
    }

    static void Move(TrackedFace face, FaceSighting sighting)
    {
        face.Position = sighting.Position;
        face.Rotation = sighting.Rotation;
        face.Width = sighting.Width;
    }
}
