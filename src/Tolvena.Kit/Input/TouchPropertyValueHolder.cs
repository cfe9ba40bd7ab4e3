/*
 * Exposes a chosen property of a handler's LastTouch through the value holder getters. Each read
 * fetches the touch anew through Tracked and keeps no copy here. As the handler retains its last
 * touch, values stay readable after the finger is lost.
 */
using Tolvena.App.Core;

namespace Tolvena.Kit;

/// <summary>One property of the finger a <see cref="TouchHandler"/> follows, as a number or a vector.</summary>
public class TouchPropertyValueHolder : ModuleValueHolder
{
    public TouchHandler? targetTouchHandler;
    public TouchProperties touchPropertyType;

    public override float GetFloat
    {
        get
        {
            // Zero stands for a missing handler, while a present one with a non-numeric property,
            // such as rawPosition, gives 1 below.
            if (Tracked() is not { } touch)
                return 0;
            return touchPropertyType switch
            {
                TouchProperties.deltaTime => touch.DeltaTime,
                TouchProperties.tapCount => touch.TapCount,
                TouchProperties.pressure => touch.Pressure,
                TouchProperties.maximumPossiblePressure => touch.MaximumPossiblePressure,
                TouchProperties.altitudeAngle => touch.AltitudeAngle,
                TouchProperties.azimuthAngle => touch.AzimuthAngle,
                TouchProperties.radius => touch.Radius,
                TouchProperties.radiusVariance => touch.RadiusVariance,
                TouchProperties.fingerId => touch.FingerId,
                _ => 1,
            };
        }
    }

    public override Vector3? GetVector
    {
        get
        {
            if (Tracked() is not { } touch)
                return Vector3.Zero;
            // Any type other than rawPosition and deltaPosition, numeric ones such as pressure
            // included, yields the touch position.
            return touchPropertyType switch
            {
                TouchProperties.rawPosition => touch.RawPosition.XY0(),
                TouchProperties.deltaPosition => touch.DeltaPosition.XY0(),
                _ => touch.Position.XY0(),
            };
        }
    }

    Touch? Tracked()
    {
        if (targetTouchHandler.OrNone() is { } handler)
            return handler.LastTouch;
        // Logged on every read without a handler, so a value polled each frame repeats the error
        // each frame.
        Dev.LogError("Target 'TouchHandler' reference is null");
        return null;
    }
}
