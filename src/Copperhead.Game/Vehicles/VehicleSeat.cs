using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;

namespace Copperhead.Game.Vehicles;

/// <summary>
/// Boarding a vehicle: while the player stands in this trigger, a line on screen offers the vehicle button
/// (E as shipped, Back on a gamepad; the vehicle's own controls show the keys while driving); pressing it chooses the vehicle through the <see cref="VehicalManager"/> (its camera comes
/// on, the player goes off) and hands the controls to its <see cref="VehicleDriver"/>. Pressing it again
/// while driving stops the driving, switches the vehicle off and puts the player back on its feet at
/// the vehicle's <see cref="Vehicle.PlayerLandingPoint"/>.
/// </summary>
public class VehicleSeat : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public VehicalManager? manager;
    public Vehicle? vehicle;
    public VehicleDriver? driver;
    public string vehicleName = "vehicle";

    private SceneObject? player;
    private bool inRange;
    private bool seated;
    private KeyHint? boardText;

    // The player's colliders in the trigger: the body and the wider hit zone come and go one by one, and the
    // vehicle stays in reach until the last of them is out.
    private readonly List<Collider> playerInside = new(2);

    /// <summary>The line that offers the vehicle, naming the key bound to driving ("Press E to drive the jeep").</summary>
    public string BoardText => boardText?.Text ?? "";

    /// <summary>Whether the player sits in this vehicle.</summary>
    public bool Seated => seated;

    /// <summary>Whether the player stands where the vehicle can be boarded.</summary>
    public bool InRange => inRange;

    /// <summary>
    /// Whether this vehicle is the one on offer: of two in reach at once (the jeep parked by the boat's
    /// pool) only the one the player looks at shows its line and answers E.
    /// </summary>
    public bool Offered
    {
        get
        {
            if (!inRange)
            {
                return false;
            }
            if (manager == null || player == null)
            {
                return true;
            }
            // The best of the seats in reach; a tie goes to the first in the list, so exactly one is offered.
            var seats = manager.Seats;
            VehicleSeat? best = null;
            float bestFacing = float.NegativeInfinity;
            for (int i = 0; i < seats.Count; i++)
            {
                var seat = seats[i];
                if (seat == null || !seat.inRange || seat.player != player)
                {
                    continue;
                }
                float facing = seat.Facing(player);
                if (facing > bestFacing)
                {
                    best = seat;
                    bestFacing = facing;
                }
            }
            return best == null || best == this;
        }
    }

    // How squarely the player looks at this vehicle, across the ground: 1 straight ahead, -1 behind.
    private float Facing(SceneObject who)
    {
        var look = who.Transform.Forward;
        var to = (vehicle != null ? vehicle.Transform.Position : Transform.Position) - who.Transform.Position;
        look.Y = 0f;
        to.Y = 0f;
        if (look.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f)
        {
            return 1f;
        }
        return System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(look), System.Numerics.Vector3.Normalize(to));
    }

    protected override void OnEnable()
    {
        if (manager != null)
        {
            manager.AddSeat(this);
        }
    }

    protected override void OnDisable()
    {
        if (manager != null)
        {
            manager.RemoveSeat(this);
        }
    }

    protected override void Start()
    {
        if (manager != null)
        {
            manager.AddSeat(this);
        }
        boardText = new KeyHint("Press {0} to drive the " + KeyHint.Literal(vehicleName), "Vehicle");
        if (manager == null || vehicle == null || driver == null)
        {
            Log.Error("VehicleSeat--> Start: " + Name + " needs its manager, vehicle and driver set");
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Root.SceneObject is { } root && root.CompareTag("Player"))
        {
            player = root;
            if (!playerInside.Contains(other))
            {
                playerInside.Add(other);
            }
            inRange = true;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Transform.Root.SceneObject is { } root && root.CompareTag("Player"))
        {
            playerInside.Remove(other);
            inRange = AnyInside();
        }
    }

    // Colliders destroyed or switched off while inside never say that they left.
    private bool AnyInside()
    {
        for (int i = playerInside.Count - 1; i >= 0; i--)
        {
            var c = playerInside[i];
            if (c == null || !c.SceneObject.ActiveInHierarchy)
            {
                playerInside.RemoveAt(i);
            }
        }
        return playerInside.Count > 0;
    }

    protected override void Update()
    {
        // A player switched off (sitting in a vehicle) stands in no trigger; the physics tells again where
        // the player stands once back on foot.
        if (inRange && player != null && !player.ActiveInHierarchy)
        {
            playerInside.Clear();
            inRange = false;
        }
        if (Time.TimeScale < 0.01f || !Input.GetButtonDown("Vehicle"))
        {
            return;
        }
        // One press of E boards or leaves one vehicle: the seat left in this frame puts the player back on
        // foot, maybe beside another vehicle, which waits for the next press.
        if (manager != null && manager.SeatChangeFrame == Time.FrameCount)
        {
            return;
        }
        if (seated)
        {
            GetOut();
        }
        else if (Offered && player != null && player.ActiveSelf)
        {
            GetIn();
        }
    }

    protected override void OnGUI()
    {
        // E does nothing while the game is stopped (the in-game menu, an end dialog), so the prompt would
        // only show through the dialog.
        if (seated || !Offered || Time.TimeScale < 0.01f)
        {
            return;
        }
        int w = Screen.Width;
        int h = Screen.Height;
        Gui.Label(new Rect(w / 2 - 160, h - 110, 320, 28), BoardText);
    }

    private void GetIn()
    {
        if (manager == null || vehicle == null || driver == null)
        {
            return;
        }
        manager.ActivateVehicle(vehicle);
        // The vehicle's lists normally switch the player off; a scene that forgot still leaves no one walking.
        if (player!.ActiveSelf)
        {
            player.SetActive(false);
        }
        driver.driving = true;
        seated = true;
        inRange = false;
        playerInside.Clear();
        manager.SeatChangeFrame = Time.FrameCount;
        Log.Info("VehicleSeat--> GetIn: " + vehicle.Name);
    }

    private void GetOut()
    {
        seated = false;
        if (manager != null)
        {
            manager.SeatChangeFrame = Time.FrameCount;
        }
        if (driver != null)
        {
            driver.driving = false;
        }
        if (manager != null)
        {
            manager.DeativateAllVehicles();
        }
        else if (vehicle != null)
        {
            vehicle.VehicleActive = false;
        }
        if (player == null)
        {
            return;
        }
        var landing = vehicle?.PlayerLandingPoint ?? Transform;
        player.Transform.Position = landing.Position;
        player.Transform.Rotation = Orientation.FromEuler(0f, landing.EulerAngles.Y, 0f);
        if (player.GetComponent<FPScontroller>() is { } motor)
        {
            motor.movement.velocity = System.Numerics.Vector3.Zero;
            motor.movement.frameVelocity = System.Numerics.Vector3.Zero;
        }
        player.SetActive(true);
        Log.Info("VehicleSeat--> GetOut: " + (vehicle != null ? vehicle.Name : Name));
    }
}
