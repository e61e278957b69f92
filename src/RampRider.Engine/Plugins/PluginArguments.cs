/*
 * Converts boxed values by two policies: ConvertResult parses loosely and yields default on
 * failure, so text "abc" read as int looks like a real 0, while TryConvert is strict and reports
 * failure by returning false.
 */
using System.Globalization;

namespace RampRider.Engine.Plugins;

/// <summary>Boxed-argument conversions shared by plug-in objects and their callers.</summary>
public static class PluginArguments
{
    public static T? ConvertResult<T>(object? value)
    {
        if (value is T t) return t;
        if (value == null) return default;
        try
        {
            // Convert.ChangeType cannot target Nullable<T>, so int? is converted as int and the
            // boxed int then unboxes to int?.
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            return default;
        }
    }

    /// <summary>Converts one boxed argument to a parameter type; numbers widen, nothing else is guessed.</summary>
    internal static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        // Null fits reference types and Nullable<T>; for a plain int it is refused.
        if (value == null) return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        if (target.IsInstanceOfType(value)) { converted = value; return true; }
        bool numeric = value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double;
        bool targetNumeric = target == typeof(int) || target == typeof(long) || target == typeof(float) || target == typeof(double) || target == typeof(short);
        if (!numeric || !targetNumeric) return false;
        try
        {
            // Narrowing also passes when in range: double 2.5 becomes int 2 (ties round to even),
            // while 3e9 overflows int and returns false.
            converted = Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
