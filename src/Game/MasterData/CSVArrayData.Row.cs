/*
 * Row-by-row access to the table: enumerating a CSVArrayData yields one Row per data row, and each
 * getter passes the stored index on to the table's getter of the same name. Conversion, defaults
 * and errors are therefore decided there.
 */
using OreExpress.Engine.Mathematics;

namespace OreExpress.MasterData;

public sealed partial class CSVArrayData
{
    /// <summary>One data row of a table, read column by column; a plain value that forwards to the table.</summary>
    public readonly struct Row(CSVArrayData data, int rowIndex)
    {
        public readonly CSVArrayData data = data;
        /// <summary>
        /// Counts data rows from 0, so index 0 is the table's values[1], just below the header. It
        /// is not checked here; a bad index throws when a cell is read.
        /// </summary>
        public readonly int rowIndex = rowIndex;

        public string this[string key] => data[rowIndex, key];

        public string GetString(string key) => data.GetString(rowIndex, key);

        public long GetLong(string key, long defaultValue = 0) => data.GetLong(rowIndex, key, defaultValue);

        public int GetInt(string key, int defaultValue = 0) => data.GetInt(rowIndex, key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0) => data.GetFloat(rowIndex, key, defaultValue);

        public long GetDateTimeTicks(string key, DateTime defaultValue = default) => data.GetDateTimeTicks(rowIndex, key, defaultValue);

        public T GetEnum<T>(string key, T defaultValue = default) where T : struct, Enum => data.GetEnum(rowIndex, key, defaultValue);

        /// <summary>
        /// On false, value is the enum's zero value, which may be a real member (MaxSpeed for
        /// upgrade types), so test the result first.
        /// </summary>
        public bool TryGetEnum<T>(string key, out T value) where T : struct, Enum => data.TryGetEnum(rowIndex, key, out value);

        public bool GetBool(string key, bool defaultValue = false) => data.GetBool(rowIndex, key, defaultValue);

        public Color GetColor(string key, Color defaultValue = default) => data.GetColor(rowIndex, key, defaultValue);

        public bool TryGetColor(string key, out Color color) => data.TryGetColor(rowIndex, key, out color);
    }
}
