/*
 * Hands out the input channels by name from the asset registry, so a pad and the camera rig that
 * ask for the same name meet on one object. Register puts new channels in place; a getter that
 * finds none makes and registers one itself.
 */
using Engine;
using Vesk.ScriptableObjects.Channels;

namespace Vesk.Content.Player;

/// <summary>The four pad channels, shared by name between each pad and the camera rig.</summary>
public static class PlayerChannels
{
    public const string AttackName = "Input/AttackChannel", RopeName = "Input/RopeChannel",
        ScopeName = "Input/ScopeChannel", VehicleAttackName = "Input/VehicleAttackChannel";

    public static InputChannelSO Attack => Get(AttackName);
    public static InputChannelSO Rope => Get(RopeName);
    public static InputChannelSO Scope => Get(ScopeName);
    public static InputChannelSO VehicleAttack => Get(VehicleAttackName);

    /// <summary>
    /// Run this before the HUD and the camera rig are built: a component that has already fetched a
    /// channel keeps the object it holds.
    /// </summary>
    public static void Register()
    {
        foreach (var name in new[] { AttackName, RopeName, ScopeName, VehicleAttackName })
            DataAssets.Register(name, new InputChannelSO());
    }

    private static InputChannelSO Get(string name)
    {
        try { return DataAssets.Load<InputChannelSO>(name); }
        catch (DataAssetException)
        {
            // Registered before it is returned, so the next caller can find this channel instead
            // of making a second one.
            var made = new InputChannelSO();
            DataAssets.Register(name, made);
            return made;
        }
    }
}
