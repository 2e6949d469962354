/*
 * Defines the values that pass through the analytics queue: typed parameters, events and pending
 * user properties. A Param holds its value in one of three slots, and its constructors set
 * ValueType to tell readers which one. An Event groups parameters under a predefined type or a
 * custom name, and the adapter turns both into SDK names. UserProperty collects pairs that
 * Analytics fills under its lock.
 */
namespace Tavrio.HyperCasual;

public sealed partial class Analytics
{
    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        AdImpression = 3,
        Custom = 4,
    }

    public enum ParamType
    {
        LevelName = 0,
        Index = 1,
        AdPlatform = 2,
        AdSource = 3,
        AdFormat = 4,
        AdUnitName = 5,
        Currency = 6,
        Value = 7,
        Custom = 8,
    }

    public enum ValueType
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    /// <summary>One typed parameter. Strings are never none and at most <see cref="MaxStringLength"/> UTF-16 units.</summary>
    public readonly record struct Param
    {
        public const int MaxStringLength = 99;

        public Param(ParamType type, long value) => (Type, ValueType, IntValue) = (type, ValueType.Int, value);

        public Param(ParamType type, double value) => (Type, ValueType, FloatValue) = (type, ValueType.Float, value);

        /// <summary>
        /// Both string constructors pass through here, so null becomes an empty string and a text
        /// of 150 units is cut to its first 99.
        /// </summary>
        public Param(ParamType type, string? value) => (Type, ValueType, StringValue) = (type, ValueType.String, Normalise(value));

        /// <summary>
        /// The Custom type makes the adapter take the parameter's name from CustomName; with a null
        /// name it leaves the parameter out.
        /// </summary>
        public Param(string? name, long value) : this(ParamType.Custom, value) => CustomName = name;

        public Param(string? name, double value) : this(ParamType.Custom, value) => CustomName = name;

        public Param(string? name, string? value) : this(ParamType.Custom, value) => CustomName = name;

        public ParamType Type { get; }

        public ValueType ValueType { get; }

        public string? CustomName { get; }

        public long IntValue { get; }

        public double FloatValue { get; }

        public string? StringValue { get; }

        private static string Normalise(string? value) =>
            value == null ? "" : value.Length >= MaxStringLength ? value[..MaxStringLength] : value;
    }

    /// <summary>An event of a predefined type, or a custom one by name.</summary>
    public sealed class Event
    {
        public Event(string? name, params Param[] parameters) : this(EventType.Custom, name, parameters)
        {
        }

        public Event(EventType type, params Param[] parameters) : this(type, null, parameters)
        {
        }

        internal Event(EventType type, string? name, Param[]? parameters)
        {
            Type = type;
            // A name given with a predefined type is dropped, since the adapter then derives the
            // name from the type.
            CustomName = type == EventType.Custom ? name : null;
            // The caller's array is kept without a copy, so changing it while the event is queued
            // changes what is sent.
            Parameters = parameters ?? [];
        }

        public EventType Type { get; }

        public string? CustomName { get; }

        public IReadOnlyList<Param> Parameters { get; }
    }

    /// <summary>Pending user properties; a key set again takes the new value in its old place.</summary>
    public sealed class UserProperty
    {
        private readonly List<KeyValuePair<string, string>> pairs = [];

        public IReadOnlyList<KeyValuePair<string, string>> Pairs => pairs;

        internal void Set(string key, string value)
        {
            // The scan keeps first-set order: setting a=1, b=2, then a=3 leaves a=3, b=2.
            for (var i = 0; i < pairs.Count; i++)
            {
                if (pairs[i].Key == key)
                {
                    pairs[i] = new(key, value);
                    return;
                }
            }
            pairs.Add(new(key, value));
        }
    }
}
