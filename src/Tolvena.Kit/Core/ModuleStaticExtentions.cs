/*
 * Reads and writes transforms, takes dates and times apart, turns text into numbers and vectors,
 * and converts points through a camera. A missing transform or camera, or unreadable number text,
 * leads to a fallback value or to no write instead of an exception. The Copy methods read one
 * transform and hand the value to the setters with ignore flags; those fill the held axes through
 * Keep before writing. Rotations given as Euler angles end in the quaternion overload of
 * SetRotation. No state is held between calls.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tolvena.Kit;

/// <summary>The space a transform value is read or written in: <see cref="Self"/> relative to the parent.</summary>
public enum Space
{
    /// <summary>
    /// World is 0 and so the default of an unset field. The helpers below test only for Self, so
    /// any other value acts as World.
    /// </summary>
    World = 0,
    Self = 1,
}

/// <summary>The kit's shared helpers for transforms, dates, number texts and camera conversions.</summary>
public static partial class ModuleStaticExtentions
{
    /// <summary>
    /// A missing transform reads as the zero vector, which a caller cannot tell from a transform
    /// that really is at the origin.
    /// </summary>
    public static Vector3 GetPosition(Transform? targetTransform, Space targetSpaceType) =>
        !targetTransform.Exists() ? Vector3.Zero : targetSpaceType == Space.Self ? targetTransform.LocalPosition : targetTransform.Position;

    public static Vector3 GetScale(Transform? targetTransform, Space targetSpaceType) =>
        !targetTransform.Exists() ? Vector3.Zero : targetSpaceType == Space.Self ? targetTransform.LocalScale : targetTransform.LossyScale;

    public static Vector3 GetEulerAngles(Transform? targetTransform, Space targetSpaceType) =>
        !targetTransform.Exists() ? Vector3.Zero : targetSpaceType == Space.Self ? targetTransform.LocalEulerAngles : targetTransform.EulerAngles;

    /// <summary>
    /// A missing transform gives the default quaternion, with all four components 0, which is not
    /// Quaternion.Identity.
    /// </summary>
    public static Quaternion GetRotation(Transform? targetTransform, Space targetSpaceType) =>
        !targetTransform.Exists() ? default : targetSpaceType == Space.Self ? targetTransform.LocalRotation : targetTransform.Rotation;

    public static void SetPosition(Transform? targetTransform, Vector3 newPosition, Space targetSpaceType)
    {
        if (!targetTransform.Exists())
            return;
        if (targetSpaceType == Space.Self)
            targetTransform.LocalPosition = newPosition;
        else
            targetTransform.Position = newPosition;
    }

    /// <summary>
    /// An ignored axis keeps its current value, read in the same space that is written; mixing the
    /// spaces would move the axis that should stay. Setting (1,2,3) on a transform at (7,8,9) with
    /// ignore_Y gives (1,8,3).
    /// </summary>
    public static void SetPosition(Transform? targetTransform, Vector3 newPosition, Space targetSpaceType, bool ignore_X, bool ignore_Y, bool ignore_Z)
    {
        if (!targetTransform.Exists())
            return;
        var value = Keep(newPosition, GetPosition(targetTransform, targetSpaceType), ignore_X, ignore_Y, ignore_Z);
        SetPosition(targetTransform, value, targetSpaceType);
    }

    /// <summary>
    /// Works on Euler angles because a quaternion's components cannot be held axis by axis. An
    /// ignored axis keeps the angle the transform reports now, and the mixed angles are then turned
    /// back into a quaternion.
    /// </summary>
    public static void SetRotation(Transform? targetTransform, Vector3 newRotation, Space targetSpaceType, bool ignore_X, bool ignore_Y, bool ignore_Z)
    {
        if (!targetTransform.Exists())
            return;
        var value = Keep(newRotation, GetEulerAngles(targetTransform, targetSpaceType), ignore_X, ignore_Y, ignore_Z);
        SetEulerAngles(targetTransform, value, targetSpaceType);
    }

    public static void SetRotation(Transform? targetTransform, Quaternion newRotation, Space targetSpaceType)
    {
        if (!targetTransform.Exists())
            return;
        if (targetSpaceType == Space.Self)
            targetTransform.LocalRotation = newRotation;
        else
            targetTransform.Rotation = newRotation;
    }

    public static void SetEulerAngles(Transform? targetTransform, Vector3 newAngle, Space targetSpaceType) =>
        SetRotation(targetTransform, QuaternionExtensions.FromEuler(newAngle), targetSpaceType);

    /// <summary>
    /// Takes no space: the local scale is what is written, and ignored axes keep their local value.
    /// </summary>
    public static void SetScale(Transform? baseTransform, Vector3 newScale, bool ignore_X, bool ignore_Y, bool ignore_Z)
    {
        if (baseTransform.Exists())
            baseTransform.LocalScale = Keep(newScale, baseTransform.LocalScale, ignore_X, ignore_Y, ignore_Z);
    }

    /// <summary>Writes the target's position to the base (the base is written, the target read).</summary>
    public static void CopyPosition(Transform? baseTransform, Transform? targetTransform, Space targetSpaceType, bool ignore_X, bool ignore_Y, bool ignore_Z)
    {
        // Only the source is checked here; SetPosition checks the base. With Self the local
        // numbers are copied as they are, so two transforms under different parents can end at
        // different world positions.
        if (targetTransform.Exists())
            SetPosition(baseTransform, GetPosition(targetTransform, targetSpaceType), targetSpaceType, ignore_X, ignore_Y, ignore_Z);
    }

    public static void CopyRotation(Transform? baseTransform, Transform? targetTransform, Space targetSpaceType, bool ignore_X, bool ignore_Y, bool ignore_Z)
    {
        if (targetTransform.Exists())
            SetRotation(baseTransform, GetEulerAngles(targetTransform, targetSpaceType), targetSpaceType, ignore_X, ignore_Y, ignore_Z);
    }

    public static void CopyScale(Transform? baseTransform, Transform? targetTransform, Space targetSpaceType, bool ignore_X, bool ignore_Y, bool ignore_Z)
    {
        if (targetTransform.Exists())
            SetScale(baseTransform, GetScale(targetTransform, targetSpaceType), ignore_X, ignore_Y, ignore_Z);
    }

    public static void SetParentAndReset(Transform? targetTransform, Transform? parentTransform)
    {
        if (!targetTransform.Exists())
            return;
        // The parent is set first because local values are relative to it: the zero, identity and
        // one below then line the target up with its new parent.
        targetTransform.SetParent(parentTransform.OrNone());
        targetTransform.LocalPosition = Vector3.Zero;
        targetTransform.LocalRotation = Quaternion.Identity;
        targetTransform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Two fallbacks differ: a missing transform gives the zero vector, an attribute value without
    /// a member gives Vector3.One.
    /// </summary>
    public static Vector3 GetVectorByAttributeType(Transform? targetTransform, TransformAttributes attributeType)
    {
        if (!targetTransform.Exists())
            return Vector3.Zero;
        return attributeType switch
        {
            TransformAttributes.Position => targetTransform.Position,
            TransformAttributes.LocalPosition => targetTransform.LocalPosition,
            TransformAttributes.Forward => targetTransform.Forward,
            TransformAttributes.Right => targetTransform.Right,
            TransformAttributes.Up => targetTransform.Up,
            TransformAttributes.EulerAngles => targetTransform.EulerAngles,
            TransformAttributes.LocalEulerAngles => targetTransform.LocalEulerAngles,
            TransformAttributes.LocalScale => targetTransform.LocalScale,
            TransformAttributes.LossyScale => targetTransform.LossyScale,
            _ => Vector3.One,
        };
    }

    public static float GetVectorAxisValue(Vector3 targetVector, VectorAxes vectorAxes) => vectorAxes switch
    {
        VectorAxes.X => targetVector.X,
        VectorAxes.Y => targetVector.Y,
        _ => targetVector.Z,
    };

    /// <summary>
    /// Returns one part of the date, not a total: for 14:05:07.250, Hour gives 14 and Millisecond
    /// gives 250. DayOfWeek counts from Sunday as 0, and a value without a member gives 0.
    /// </summary>
    public static int DateTimeToInt(DateTime dateTime, DateType dateType) => dateType switch
    {
        DateType.Millisecond => dateTime.Millisecond,
        DateType.Second => dateTime.Second,
        DateType.Hour => dateTime.Hour,
        DateType.Minute => dateTime.Minute,
        DateType.Day => dateTime.Day,
        DateType.Month => dateTime.Month,
        DateType.Year => dateTime.Year,
        DateType.DayOfYear => dateTime.DayOfYear,
        DateType.DayOfWeek => (int)dateTime.DayOfWeek,
        _ => 0,
    };

    /// <summary>
    /// A time as text through a format whose placeholders {0} to {3} receive the time's parts: the more
    /// placeholders, the larger the units shown. A format with "D4" takes the value in milliseconds and shows them.
    /// </summary>
    public static string ToTimeStringFormat(string? targetStringFormat, float timeValue)
    {
        var format = targetStringFormat ?? "";
        // Counts pairs of braces: "{0}:{1}" has four braces, splits into five pieces and gives (5
        // - 1) / 2 = 2. A repeated {0} counts again, and so do escaped braces.
        var placeholders = (format.Split('{', '}').Length - 1) / 2;
        var milliseconds = format.Contains("D4", StringComparison.Ordinal);
        // Without "D4" the value is in seconds, so 75.5 becomes 75500 ms. Rounding to whole
        // milliseconds drops the small errors of a float.
        var span = TimeSpan.FromMilliseconds(Math.Round((double)timeValue * (milliseconds ? 1 : 1000)));
        // These are parts of the span, not totals, so units above the largest one shown are
        // dropped: 3700 seconds through "{0}:{1}" gives "1:40", without the hour. With two or
        // three placeholders, "D4" moves the set down one unit, so that it ends in milliseconds.
        object[]? parts = placeholders switch
        {
            1 => [span.Seconds],
            2 => milliseconds ? [span.Seconds, span.Milliseconds] : [span.Minutes, span.Seconds],
            3 => milliseconds ? [span.Minutes, span.Seconds, span.Milliseconds] : [span.Hours, span.Minutes, span.Seconds],
            4 => [span.Days, span.Hours, span.Minutes, span.Seconds],
            _ => null,
        };
        // No placeholder, or more than four, gives the plain number in the unit it came in.
        if (parts is null)
            return timeValue.ToString(CultureInfo.CurrentCulture);
        try
        {
            // Throws FormatException when an index has no part, as "{1}" alone does with its
            // single pair of braces; the plain number is returned then.
            return string.Format(CultureInfo.CurrentCulture, format, parts);
        }
        catch (FormatException)
        {
            return timeValue.ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>
    /// Text with a fraction or outside the range of int gives 0 and is not rounded or clamped:
    /// "3.5" gives 0, not 3.
    /// </summary>
    public static int ToInt(string? targetString) =>
        int.TryParse(targetString, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;

    /// <summary>
    /// Follows the current culture, as KitText does when writing: "1,5" is 1.5 where the comma is
    /// the decimal sign.
    /// </summary>
    public static float ToFloat(string? targetString) =>
        float.TryParse(targetString, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var value) ? value : 0;

    /// <summary>"x,y,z" as a vector; a piece that is no number gives 0, any other text the zero vector.</summary>
    public static Vector3 ToVector(string? targetString)
    {
        if (targetString is null || !targetString.Contains(','))
            return Vector3.Zero;
        // Splits at commas before any number is read, so a comma cannot be part of a number here:
        // "1,5,2,3" makes four pieces and gives the zero vector.
        var pieces = targetString.Split(',');
        return pieces.Length == 3 ? new Vector3(ToFloat(pieces[0]), ToFloat(pieces[1]), ToFloat(pieces[2])) : Vector3.Zero;
    }

    /// <summary>
    /// \B matches only inside a word, so a first capital, or one after a blank, gets no blank
    /// before it. Capitals in a row are split one by one: UIText becomes "U I Text".
    /// </summary>
    [GeneratedRegex(@"(\B[A-Z])")]
    private static partial Regex InnerCapital();

    /// <summary>A member name in words: MoveTowards reads Move Towards.</summary>
    public static string ToTitleCase(string? targetString) => targetString is null ? "" : InnerCapital().Replace(targetString, " $1");

    public static string ToTitleCase(Enum referenceType) => ToTitleCase(referenceType.ToString());

    public static string GetName(SceneObject? targetObj) => targetObj.Exists() ? targetObj.Name : "Null";

    public static string GetName(EngineObject? targetObj) => targetObj.Exists() ? targetObj.Name : "Null";

    /// <summary>
    /// Despite its name, targetDirection is the point to convert, in the space the chosen member
    /// converts from. The two ray members give the zero vector here.
    /// </summary>
    public static Vector3 GetViewVectorByActionType(Camera? targetCamera, CameraRaycastViewTypes cameraViewAttributes, Vector3 targetDirection)
    {
        if (!targetCamera.Exists())
            return Vector3.Zero;
        return cameraViewAttributes switch
        {
            CameraRaycastViewTypes.WorldToScreenPoint => targetCamera.WorldToScreenPoint(targetDirection),
            CameraRaycastViewTypes.WorldToViewportPoint => targetCamera.WorldToViewportPoint(targetDirection),
            CameraRaycastViewTypes.ViewportToWorldPoint => targetCamera.ViewportToWorldPoint(targetDirection),
            CameraRaycastViewTypes.ViewportToScreenPoint => targetCamera.ViewportToScreenPoint(targetDirection),
            CameraRaycastViewTypes.ScreenToViewportPoint => targetCamera.ScreenToViewportPoint(targetDirection),
            CameraRaycastViewTypes.ScreenToWorldPoint => targetCamera.ScreenToWorldPoint(targetDirection),
            _ => Vector3.Zero,
        };
    }

    /// <summary>
    /// Counterpart of GetViewVectorByActionType for the two ray members; the others, like a missing
    /// camera, give the default Ray.
    /// </summary>
    public static Ray GetRayByActionType(Camera? targetCamera, CameraRaycastViewTypes cameraViewAttributes, Vector3 targetDirection)
    {
        if (!targetCamera.Exists())
            return default;
        return cameraViewAttributes switch
        {
            CameraRaycastViewTypes.ScreenPointToRay => targetCamera.ScreenPointToRay(targetDirection),
            CameraRaycastViewTypes.ViewportPointToRay => targetCamera.ViewportPointToRay(targetDirection),
            _ => default,
        };
    }

    /// <summary>
    /// A true flag means the axis is held at its current value, not that it is written.
    /// </summary>
    static Vector3 Keep(Vector3 value, Vector3 current, bool x, bool y, bool z) =>
        new(x ? current.X : value.X, y ? current.Y : value.Y, z ? current.Z : value.Z);
}
