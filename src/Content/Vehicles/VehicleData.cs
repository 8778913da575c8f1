using Engine;
using Quarn.VehicleController;
using Quarn.VehicleController.Audio;

namespace Vesk.Content.Vehicles;

/// <summary>The catalogue ids (and model names) of the vehicles.</summary>
internal static class VehicleIds
{
    public const string Car = "car", Motorbike = "motorbike", Tank = "tank", Helicopter = "helicopter";
    public static readonly string[] All = [Car, Motorbike, Tank, Helicopter];
}

/// <summary>
/// One vertical capsule of a vehicle's hull, at <see cref="z"/> along its length, its foot
/// <see cref="bottom"/> over the vehicle's base (a raised one covers a helicopter's tail without
/// a wall under it).
/// </summary>
internal sealed class HullCapsule
{
    public float z;
    public float bottom;
    public float radius = 0.9f;
    public float height = 1.5f;
}

/// <summary>The turret gun of an armed vehicle.</summary>
internal sealed class TurretGunDesc
{
    public int dame = 50;
    public float speed = 20f;
    public float maxDis = 60f;
    public float massBullet = 0.5f;
    public float delayFire = 1f;
    public float forceShakeCam = 0.6f;
    /// <summary>Template of the shell (a projectile of the items).</summary>
    public string projectile = "Projectiles/rocket@rocket_launcher";
    /// <summary>Sound of a shot, from the item sounds.</summary>
    public string sound = "shot_rocket";
}

/// <summary>One vehicle of the vehicles asset: its body, tuning and gear.</summary>
internal sealed class VehicleDesc
{
    public string id = string.Empty;
    /// <summary>Data asset of the driving tune (VehicleBehaviourSettings).</summary>
    public string settings = string.Empty;
    public VehicleType type = VehicleType.Car;
    public float mass = 800f;
    public float durability = 100f;
    public bool hideDriver = true;
    public bool flying;
    public float minVerticalAngle = -10f, maxVerticalAngle = 45f, minHoriAngle = -10f, maxHoriAngle = 45f;
    public float recoilDistance = 0.3f, recoilDuration = 0.05f, returnDuration = 0.2f;
    public bool shakingCam;
    /// <summary>Flying vehicles: the highest world y and the climb speed.</summary>
    public float maxHeightOffGround = 120f, timeToMove = 6f;
    public List<HullCapsule> hull = new();
    /// <summary>Half width and half length of the ground probes' rectangle.</summary>
    public Vector2 probeExtents = new(0.8f, 1.6f);
    /// <summary>Height of the step sensors above the ground, and how far ahead they look.</summary>
    public float sensorHeight = 0.6f, sensorRange = 1.5f;
    public float wheelRadius = 0.36f;
    public TurretGunDesc? gun;
}

/// <summary>"Vehicles/Vehicles": every vehicle's description.</summary>
internal sealed class VehiclesData : IValidatedAsset
{
    public const string AssetName = "Vehicles/Vehicles";

    public List<VehicleDesc> vehicles = new();

    public VehicleDesc? Find(string id) => vehicles.FirstOrDefault(v => v.id == id);

    public void Validate(string assetName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in vehicles)
        {
            if (string.IsNullOrWhiteSpace(v.id) || !seen.Add(v.id))
                throw new DataAssetException(assetName, "vehicle ids must be present and unique ('" + v.id + "').");
            if (string.IsNullOrWhiteSpace(v.settings))
                throw new DataAssetException(assetName, "vehicle '" + v.id + "' names no driving settings.");
            if (v.hull.Count == 0 || v.hull.Any(c => !(c.radius > 0f) || !(c.height > 0f) || !(c.bottom >= 0f)))
                throw new DataAssetException(assetName, "vehicle '" + v.id + "' needs hull capsules with a positive radius and height and a foot at or over its base.");
            if (!(v.mass > 0f) || !(v.durability > 0f))
                throw new DataAssetException(assetName, "vehicle '" + v.id + "' needs a positive mass and durability.");
            if (v.minVerticalAngle > v.maxVerticalAngle || v.minHoriAngle > v.maxHoriAngle)
                throw new DataAssetException(assetName, "vehicle '" + v.id + "' has an aim limit whose minimum is above its maximum.");
        }
        foreach (var id in VehicleIds.All)
            if (!seen.Contains(id))
                throw new DataAssetException(assetName, "the vehicle '" + id + "' is missing.");
    }
}

/// <summary>A seamless loop: harmonics of a base tone (whole cycles per loop), noise, a throb and beats.</summary>
internal sealed class LoopPatch
{
    public float length = 1f;
    public float baseFrequency = 60f;
    /// <summary>Level of the 1st, 2nd, 3rd ... harmonic.</summary>
    public float[] harmonics = [1f];
    public SynthWave wave = SynthWave.Sine;
    public float noise;
    /// <summary>Low-pass cutoff of the noise, Hz.</summary>
    public float noiseCutoff = 1200f;
    /// <summary>Amplitude wobble (whole cycles per loop), 0..1 deep.</summary>
    public float throbRate, throbDepth;
    /// <summary>Sharp beats per second (a rotor's thwop), 0 for none.</summary>
    public float beatRate;
    public float beatSharpness = 6f;
    public float volume = 0.5f;
}

/// <summary>"Vehicles/Sounds": the synthesised clips and each vehicle's sound entries.</summary>
internal sealed class VehicleSoundsData : IValidatedAsset
{
    public const string AssetName = "Vehicles/Sounds";

    public DriftSettings drift = new();
    public Dictionary<string, SynthPatch> clips = new(StringComparer.Ordinal);
    public Dictionary<string, LoopPatch> loops = new(StringComparer.Ordinal);
    public Dictionary<string, List<VehicleAudioData>> vehicles = new(StringComparer.Ordinal);

    public void Validate(string assetName)
    {
        foreach (var (vehicle, entries) in vehicles)
        {
            var types = new HashSet<AudioType>();
            var customs = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in entries)
            {
                if (e.audioType == AudioType.Custom ? !customs.Add(e.audioID) : !types.Add(e.audioType))
                    throw new DataAssetException(assetName, "vehicle '" + vehicle + "' has two " +
                        (e.audioType == AudioType.Custom ? "custom sounds '" + e.audioID + "'" : e.audioType + " sounds") + ".");
                if (e.clip == null || (!clips.ContainsKey(e.clip) && !loops.ContainsKey(e.clip)))
                    throw new DataAssetException(assetName, "vehicle '" + vehicle + "': the " + e.audioType + " sound names the unknown clip '" + e.clip + "'.");
            }
        }
    }
}
