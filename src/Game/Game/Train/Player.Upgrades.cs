/*
 * Writes an upgrade's value straight into the fields that driving and cargo loading read, so it
 * counts from their next use; a capacity upgrade also refreshes the gauge and lengthens the train
 * through SpawnBody.
 */
using System.Globalization;
using OreExpress.Engine.Diagnostics;
using OreExpress.MasterData;

namespace OreExpress.Game;

public sealed partial class Player
{
    /// <summary>Applies an upgrade's value to the train; a Capacity level adds wagons up to that level (never removes).</summary>
    public void OnUpgrade(UpgradeMasterData.Type type, float value, int upgradeLevel, bool showEffect)
    {
        Log.Info($"OnUpgrade: {type} => {value.ToString(CultureInfo.InvariantCulture)}");
        switch (type)
        {
            case UpgradeMasterData.Type.MaxSpeed:
                maxSpeed = value;
                break;
            case UpgradeMasterData.Type.Acceleration:
                acceleration = value;
                break;
            case UpgradeMasterData.Type.Capacity:
                maxCapacity = (int)value;
                level?.cargoGauge?.UpdateValue(currentResources.Count, maxCapacity);
                // SpawnBody appends to bodies, so each pass raises the count and the next wagon
                // follows the one just made: two wagons at level 4 become four. The loop ends
                // early when the last vehicle has no rigid body to follow.
                while (bodies.Count < upgradeLevel)
                {
                    var prev = bodies.Count > 0 ? bodies[^1].Rigidbody : trainRigidbody;
                    if (prev == null)
                        break;
                    SpawnBody(prev);
                }
                break;
            default:
                Log.Error($"Unknown type: {type}");
                break;
        }
        if (levelUpEffectPrefab != null && showEffect)
            Scene.Spawn(levelUpEffectPrefab).Transform.Position = TrainCenterPosition;
    }
}
