using Copperhead.Engine.Core;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Vehicles;

/// <summary>
/// Holds the level's vehicles and keeps at most one of them switched on. Choosing a vehicle by reference
/// makes it <see cref="currentVehical"/> and awards 10 points, the first time that vehicle is chosen in the
/// run only; all vehicles are off at the level's start.
/// </summary>
public class VehicalManager : Behaviour
{
    public ScoreManager? smgr;
    public Vehicle[] vehicals = [];
    public Vehicle? currentVehical;

    // The boarding places of the level's vehicles, which decide among themselves which one E takes.
    private readonly List<VehicleSeat> seats = new(4);

    // The vehicles that have given their points in this run: getting in and out again gives no more.
    private readonly HashSet<Vehicle?> rewarded = new();

    /// <summary>The boarding places that belong to this manager.</summary>
    public IReadOnlyList<VehicleSeat> Seats => seats;

    /// <summary>The frame in which a seat was last boarded or left (-1: none yet).</summary>
    public int SeatChangeFrame { get; set; } = -1;

    protected override void Start()
    {
        DeativateAllVehicles();
    }

    public void DeativateAllVehicles()
    {
        foreach (var vehicle in vehicals)
        {
            if (vehicle != null)
            {
                vehicle.VehicleActive = false;
            }
        }
    }

    /// <summary>Switches on the vehicle at <paramref name="vehicleIndex"/> alone, without points; an index outside the list is logged and ignored.</summary>
    public void ActivateVehicle(int vehicleIndex)
    {
        if (vehicleIndex < 0 || vehicleIndex >= vehicals.Length || vehicals[vehicleIndex] == null)
        {
            Log.Warning($"VehicalManager--> ActivateVehicle: there is no vehicle {vehicleIndex} (the level has {vehicals.Length})");
            return;
        }
        DeativateAllVehicles();
        vehicals[vehicleIndex].VehicleActive = true;
    }

    /// <summary>The player chose <paramref name="vhcl"/>: 10 points, and it becomes the one vehicle on and the current one.</summary>
    public void ActivateVehicle(Vehicle? vhcl)
    {
        if (smgr == null)
        {
            Log.Warning("VehicalManager--> ActivateVehicle: no ScoreManager set, no points given");
        }
        else if (rewarded.Add(vhcl))
        {
            smgr.AddScore(10);
        }
        Log.Info("Activating Vehicle Named:" + (vhcl != null ? vhcl.Name : ""));
        if (vhcl == null)
        {
            return;
        }
        foreach (var vehicle in vehicals)
        {
            if (ReferenceEquals(vehicle, vhcl))
            {
                DeativateAllVehicles();
                vhcl.VehicleActive = true;
                currentVehical = vhcl;
                return;
            }
        }
    }

    /// <summary>A boarding place joins the manager (once).</summary>
    public void AddSeat(VehicleSeat seat)
    {
        if (!seats.Contains(seat))
        {
            seats.Add(seat);
        }
    }

    /// <summary>A boarding place leaves the manager.</summary>
    public void RemoveSeat(VehicleSeat seat) => seats.Remove(seat);

    // The level manager calls this when a level is won or lost; a paused game stops the vehicles with time.
    public void PauseCurrentVehical()
    {
    }

    public void resumeCurrentVehical()
    {
    }
}
