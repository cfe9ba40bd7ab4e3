// Stored with authored content by value: never renumber a member.
namespace ModuleEnums;

/// <summary>
/// EnumText.Parse gives the member with value 0, here Integer, for empty or unreadable text, so
/// such content cannot be told apart from a deliberate Integer.
/// </summary>
public enum VariableTypes { Integer = 0, Float = 1, String = 2, Vector = 3, Boolean = 4, Transform = 5, DateTime = 6 }

public enum StringOperations { Plus = 0, Insert = 1, Replace = 2, Split = 3, ToUpper = 4, ToUpperInvariant = 5, ToLower = 6, ToLowerInvariant = 7 }

/// <summary>
/// EnumText.Parse reads both "sqrt" and "24" as Sqrt, but it also keeps "25", which has no member
/// here, so a switch over this type needs an arm for other values.
/// </summary>
public enum MathfOperations
{
    Plus = 0, Subtract = 1, Divide = 2, Multiply = 3, Percent = 4, Clamp = 5, DeltaAngle = 6, Max = 7, Min = 8, PingPong = 9,
    Repeat = 10, Pow = 11, Abs = 12, Sin = 13, Cos = 14, Tan = 15, Asin = 16, Acos = 17, Atan = 18, Ceil = 19, Floor = 20,
    Round = 21, RoundToInt = 22, Sign = 23, Sqrt = 24,
}

public enum VectorOperations
{
    DivideWithNumber = 0, MultiplyWithNumber = 1, Plus = 2, Subtract = 3, Cross = 4, Dot = 5, Max = 6, Min = 7, Project = 8,
    ProjectOnPlane = 9, Reflect = 10, Distance = 11, Angle = 12, SignedAngle = 13, ClampMagnitude = 14, Magnitude = 15,
    SqrMagnitude = 16, Normalize = 17, Lerp = 18,
}

public enum TimerTypes { IncrementTimer = 0, DescendingTimer = 1 }

/// <summary>
/// Related sources are not adjacent: the date ones are 20, 21, 25 and 26. Test for members by name,
/// not by a range of values.
/// </summary>
public enum SourceReferenceTypes
{
    CustomConstantValue = 0, UIText = 1, TextMesh = 2, InputField = 3, InputFieldPlaceHolder = 4, MathOperationModule = 5,
    StringOperationModule = 6, StoredPrefsModule = 7, GenerateRandomStringModule = 8, RandomizeStringsModule = 9,
    RandomNumberValueHolder = 10, StringValueHolder = 11, FloatValueHolder = 12, IntValueHolder = 13, MainCameraTransform = 14,
    SceneMainCamera = 15, CustomCamera = 16, CameraReferenceHolder = 17, OtherTransform = 18, BooleanModule = 19,
    DateTimeNow = 20, DateTimeValueHolder = 21, VectorValueHolder = 22, AnyValueHolder = 23, QuaternionValueHolder = 24,
    DateTimeToday = 25, CustomDateTime = 26, CurveValue = 27, ReferenceHoldersArray = 28, StoredPrefsReferenceHolder = 29,
    SceneObjectReferenceHolder = 30, ScreenSizeHolder = 31, NoteDetected = 32,
}

/// <summary>
/// GetVectorByAttributeType has an arm for all nine members; a member added here without an arm
/// there would read as Vector3.One.
/// </summary>
public enum TransformAttributes { Position = 0, LocalPosition = 1, Forward = 2, Right = 3, Up = 4, EulerAngles = 5, LocalEulerAngles = 6, LocalScale = 7, LossyScale = 8 }

/// <summary>
/// GetVectorAxisValue tests for X and Y and treats any other value as Z.
/// </summary>
public enum VectorAxes { X = 0, Y = 1, Z = 2 }

public enum VectorDirections { Custom = 0, Up = 1, Down = 2, Left = 3, Right = 4, Forward = 5, Back = 6 }

public enum CompareOperations { Greater = 0, GreaterOrEquals = 1, Less = 2, LessOrEquals = 3, Equals = 4, NotEquals = 5 }

public enum BooleanOperandTypes { Or = 0, And = 1 }

public enum DateTimeType { Now = 0, Today = 1, Custom = 2 }

/// <summary>
/// The values do not follow the size of the unit (Hour is 2, Minute is 3), so they cannot be
/// compared to find the larger one.
/// </summary>
public enum DateType { Millisecond = 0, Second = 1, Hour = 2, Minute = 3, Day = 4, Month = 5, Year = 6, DayOfYear = 7, DayOfWeek = 8 }

public enum TimerFormatTypes { FromDays = 0, FromHours = 1, FromMinutes = 2, FromSeconds = 3, FromMilliseconds = 4 }

/// <summary>
/// Separate from TransformActionTypes, whose name differs by one letter: SetParent is 11 here and 4
/// there, so a number stored for one must not be read as the other.
/// </summary>
public enum TransformActionsTypes
{
    None = 0, Scale = 1, Translate = 2, Rotate = 3, MoveTowards = 4, RotateTowards = 5, Lerp = 6, LerpUnclamped = 7, LerpAngle = 8,
    InverseLerp = 9, LookAt = 10, SetParent = 11, LerpLinear = 12, SetPosition = 13, SetRotation = 14, SetScale = 15,
}

public enum TransformActionTypes { MoveTransform = 0, ScaleTransform = 1, RotateTransform = 2, LooAtTransform = 3, SetParent = 4 }

public enum PhysicsActions { AddForce = 0, AddExplosionForce = 1, AddRelativeForce = 2, AddForceAtPosition = 3, AddTorque = 4, AddRelativeTorque = 5, MovePosition = 6 }

public enum ExecutionTypes { None = 0, OnceOnAwake = 1, ExecuteEveryUpdateTime = 2 }

public enum LoopExecutionTypes { EnumeratorAsync = 0, MainThread = 1 }

public enum MaterialPropertyTypes { SetInt = 0, SetFloat = 1, SetTexture = 2, SetColor = 3, SetOffsetScale = 4, SetVector = 5, SetPass = 6 }

public enum LookAtOptions { LookAtTransform = 0, LookAtVector = 1 }

/// <summary>
/// Two members, ViewportPointToRay and ScreenPointToRay, yield a ray and work only with
/// GetRayByActionType; the other six yield a point and work only with GetViewVectorByActionType.
/// </summary>
public enum CameraRaycastViewTypes
{
    WorldToScreenPoint = 0, WorldToViewportPoint = 1, ViewportToWorldPoint = 2, ViewportToScreenPoint = 3, ViewportPointToRay = 4,
    ScreenPointToRay = 5, ScreenToViewportPoint = 6, ScreenToWorldPoint = 7,
}

/// <summary>
/// Shares two names with CameraRaycastViewTypes but not their values: ViewportPointToRay is 0 here
/// and 4 there. Convert by name, not by casting the number.
/// </summary>
public enum RaycastTypes { ViewportPointToRay = 0, ScreenPointToRay = 1, RaycastFromCustomPoint = 2 }

public enum InputTypes
{
    InputTouchPosition = 0, InputTouchDeltaPosition = 1, InputTouchRawPosition = 2, GetMouseButton = 3, MouseScrollDelta = 4,
    GetMouseButtonDown = 5, GetMouseButtonUp = 6, OnMouseDrag = 7, OnMouseUp = 8, OnMouseDown = 9,
}

public enum ScreenSizesTypes { ScreenWidth = 0, ScreenHeight = 1, ScreenRatioWidthToHeight = 2, ScreenRatioHeightToWidth = 3, ScreenSidesSum = 4, ScreenDpi = 5 }

/// <summary>
/// In text the underscore is part of the name. EnumText.Parse tries a number first, so "1" gives
/// the member with value 1, which is _01, while "_1" gives _1.
/// </summary>
public enum TimerStringFormats { _1 = 0, _01 = 1, _1d2 = 2, _1d02 = 3, _01d02 = 4, _1d2d3 = 5, _1d02d03 = 6, _01d02d03 = 7, _1d2d3d4 = 8, _1d02d03d04 = 9, _01d02d03d04 = 10 }

public enum CollisionFilterTypes { Name = 0, Tag = 1 }

/// <summary>
/// The small first letters do not matter to EnumText.Parse, which ignores case, but they stay in
/// labels: ToTitleCase turns deltaPosition into "delta Position".
/// </summary>
public enum TouchProperties
{
    position = 0, deltaPosition = 1, rawPosition = 2, deltaTime = 3, tapCount = 4, pressure = 5, maximumPossiblePressure = 6,
    altitudeAngle = 7, azimuthAngle = 8, radius = 9, radiusVariance = 10, fingerId = 11, touchCount = 12,
}
