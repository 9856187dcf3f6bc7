using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Vehicles;

public enum WheelDrive { FrontWheelDrive, RearWheelDrive, AllWheelDrive }

/// <summary>Who feeds a car's inputs: the player's controls, or code (a computer driver) through <see cref="VehicleController.SetInputs"/>.</summary>
public enum VehicleInputSource { Player, External }

/// <summary>
/// A car on ray-cast wheels: engine with a torque curve, gears, brakes, handbrake, steering, fuel, turbo, nitrous,
/// exhaust flame and lights. The engine is off when the car is made and starts only through <see cref="StartEngine"/>;
/// no input of any source reaches a car whose <see cref="CanControl"/> is off.
/// </summary>
public sealed class VehicleController : Component
{
    // Wheels.
    public VehicleWheel? FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel;
    /// <summary>More wheels (trucks); they carry load and brake but neither steer nor drive.</summary>
    public List<VehicleWheel> ExtraWheels = new();
    public WheelDrive Drive = WheelDrive.RearWheelDrive;

    // Engine and gears.
    public float MaxEngineTorque = 260f;
    /// <summary>The rpm at which the engine gives <see cref="MaxEngineTorque"/>.</summary>
    public float MaxEngineTorqueAtRPM = 4300f;
    public float MinEngineRPM = 900f;
    public float MaxEngineRPM = 7000f;
    public float[] GearRatios = { 3.5f, 2.2f, 1.55f, 1.2f, 0.97f, 0.8f };
    public float ReverseGearRatio = 3.3f;
    public float FinalDriveRatio = 3.6f;
    public bool AutomaticGear = true;
    public float ShiftUpRPM = 6300f;
    public float ShiftDownRPM = 2600f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime = 0.2f;
    /// <summary>Seconds the automatic gearbox waits after a shift before it shifts again.</summary>
    public float MinTimeBetweenShifts = 0.8f;
    /// <summary>
    /// Drag of a running engine on a closed throttle, as a share of <see cref="MaxEngineTorque"/> at
    /// <see cref="MaxEngineRPM"/> (less at lower revs, some 40 % of it at idle); it reaches the driven wheels through the gears, so a lower
    /// gear slows the car harder.
    /// </summary>
    public float EngineBraking = 0.5f;
    /// <summary>Cuts power while the driven wheels spin (the drift preset turns it off).</summary>
    public bool TractionControl = true;

    // Brakes, speed and steering.
    /// <summary>Brake torque of each wheel at full brake, N·m.</summary>
    public float BrakeTorque = 2600f;
    public float HandbrakeTorque = 5000f;
    /// <summary>Brake assist on the foot brake (not while the handbrake pulls): wheels keep turning under full brake.</summary>
    public bool AntiLockBrakes = true;
    /// <summary>Top speed in km/h; the engine gives no more drive above it.</summary>
    public float MaxSpeed = 190f;
    /// <summary>Reverse is for backing out of a spot or off a post: kept slow, so gas after it stops the car and drives on at once.</summary>
    public float MaxReverseSpeed = 12f;
    /// <summary>Steer angle of the front wheels at full lock, in degrees, at low speed.</summary>
    public float SteerAngle = 34f;
    public float HighSpeedSteerAngle = 10f;
    /// <summary>Full-lock swings per second.</summary>
    public float SteeringSpeed = 2.5f;
    /// <summary>How the player's steering keys ramp in and ease off with speed.</summary>
    public readonly KeySteering KeySteering = new();
    /// <summary>
    /// Seconds the player must keep braking with the car standing before the automatic gearbox backs up, when the
    /// brake was pressed while rolling; a press that starts with the car standing backs up at once.
    /// </summary>
    public float ReverseHoldSeconds = 0.6f;
    public float Downforce = 1.2f;
    public float AntiRollStiffness = 9000f;
    /// <summary>Air drag: force = coefficient × speed² (m/s).</summary>
    public float AirDrag = 0.42f;

    // Extras.
    public bool UseExhaustFlame;
    public bool UseTurbo;
    public bool UseNOS;
    /// <summary>Extra share of torque with the turbo fully spooled, and with nitrous on.</summary>
    public float TurboBoost = 0.3f;
    public float NosBoost = 0.6f;
    /// <summary>Seconds of nitrous in a full bottle; it refills slowly when not used.</summary>
    public float NosDuration = 4f;
    public float NosRefillTime = 20f;
    public readonly List<SceneObject> ExhaustFlames = new();
    public readonly List<SceneObject> LowBeamLights = new();
    public readonly List<SceneObject> HighBeamLights = new();
    public readonly List<SceneObject> BrakeLights = new();

    // Fuel.
    public float FuelTankCapacity = 60f;
    public float FuelTank = 60f;
    /// <summary>Whether this controller burns its own tank and stops when it is empty.</summary>
    public bool BurnFuel;
    /// <summary>Litres per second at full throttle and top rpm; idling burns a tenth of a percent of that.</summary>
    public float FuelConsumption = 0.012f;

    // Engine sound (the audio layer reads pitch and volume).
    public float IdleEngineSoundVolume = 0.45f;
    public float MinEngineSoundVolume = 0.25f;
    public float MaxEngineSoundVolume = 1f;

    // Inputs (0..1, steer -1..1).
    public VehicleInputSource InputSource = VehicleInputSource.Player;
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float SteerInput { get; private set; }
    public float HandbrakeInput { get; private set; }
    public bool NosInput { get; private set; }

    // State.
    public bool EngineRunning { get; private set; }
    /// <summary>The driver-control flag: off, the car gets no input and holds still when nearly stopped.</summary>
    public bool CanControl;
    public int CurrentGear { get; private set; }
    /// <summary>1 forward, -1 reverse.</summary>
    public int GearDirection { get; private set; } = 1;
    public float EngineRPM { get; private set; }
    /// <summary>Speed in km/h (always positive).</summary>
    public float Speed { get; private set; }
    /// <summary>Speed along the car's forward axis in km/h (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }
    public float CurrentSteerAngle { get; private set; }
    public bool LowBeamHeadlightsOn { get; private set; }
    public bool HighBeamHeadlightsOn { get; private set; }
    public bool Horn { get; set; }
    public bool ExhaustFlameActive => _flameTime > 0;
    public float TurboSpool { get; private set; }
    public bool NosActive { get; private set; }
    /// <summary>Nitrous left, 0..1.</summary>
    public float NosAmount { get; private set; } = 1f;
    /// <summary>0 intact, 1 wrecked: hits take up to a third of the engine's torque until repaired.</summary>
    public float Damage { get; private set; }
    public bool IsShifting => _shiftTimer > 0;
    public float EngineSoundPitch { get; private set; }
    public float EngineSoundVolume { get; private set; }

    public Rigidbody? Rigidbody { get; private set; }

    private float _shiftTimer, _flameTime, _lastThrottle, _sinceShift, _tcs = 1f, _standingBrake;
    private bool _brakeFromRolling;
    // Whether the player's steering last came from the keys (their help applies), and the car's wheelbase.
    private bool _keySteer = true;
    private float _wheelBase;

    private readonly List<VehicleWheel> _allWheels = new();

    /// <summary>The four wheels then the extra ones, those that are set; a list kept between calls (several run per physics step).</summary>
    public ListView<VehicleWheel> AllWheels
    {
        get
        {
            _allWheels.Clear();
            if (FrontLeftWheel is not null) _allWheels.Add(FrontLeftWheel);
            if (FrontRightWheel is not null) _allWheels.Add(FrontRightWheel);
            if (RearLeftWheel is not null) _allWheels.Add(RearLeftWheel);
            if (RearRightWheel is not null) _allWheels.Add(RearRightWheel);
            foreach (var w in ExtraWheels) if (w is not null) _allWheels.Add(w);
            return new(_allWheels);
        }
    }

    private bool IsFront(VehicleWheel w) => w == FrontLeftWheel || w == FrontRightWheel;
    private bool IsRear(VehicleWheel w) => w == RearLeftWheel || w == RearRightWheel;

    private bool IsDriven(VehicleWheel w) => Drive switch
    {
        WheelDrive.FrontWheelDrive => IsFront(w),
        WheelDrive.RearWheelDrive => IsRear(w),
        _ => IsFront(w) || IsRear(w),
    };

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        var settings = DrivingSettings.Of(Context);
        if (!settings.AutomaticGear) AutomaticGear = false;
        FuelTank = Math.Clamp(FuelTank, 0f, FuelTankCapacity);
        ApplyLights();
        SetActiveAll(ExhaustFlames, false);
    }

    protected override void OnEnable() => DrivingSettings.Of(Context).vehicles.Add(this);
    protected override void OnDisable() => DrivingSettings.Of(Context).vehicles.Remove(this);

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Starts the engine at once (callers decide whether the car may start).</summary>
    public void StartEngine()
    {
        if (EngineRunning) return;
        EngineRunning = true;
        EngineRPM = MathF.Max(EngineRPM, MinEngineRPM);
    }

    public void KillEngine()
    {
        EngineRunning = false;
        NosActive = false;
    }

    public void Repair() => Damage = 0f;

    /// <summary>Puts the car upright where it is, facing its current heading, with no motion.</summary>
    public void ResetCar()
    {
        var t = Transform;
        var fwd = t.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var pos = t.Position;
        var from = pos + Vector3.UnitY * 3f;
        if (PhysicsWorld.Of(Context).Raycast(from, -Vector3.UnitY, out var hit, 10f, Physics.Physics.DefaultRaycastLayers, Rigidbody))
            pos.Y = hit.Point.Y + 0.3f;
        else pos.Y += 0.5f;
        t.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (Rigidbody is not null) { Rigidbody.Velocity = Vector3.Zero; Rigidbody.AngularVelocity = Vector3.Zero; }
        foreach (var w in AllWheels) { w.WheelCollider.MotorTorque = 0; }
    }

    public void ShiftUp()
    {
        if (GearDirection == -1) { GearDirection = 1; CurrentGear = 0; _shiftTimer = ShiftTime; return; }
        if (CurrentGear < GearRatios.Length - 1) { CurrentGear++; _shiftTimer = ShiftTime; }
    }

    public void ShiftDown()
    {
        if (GearDirection == -1) return;
        if (CurrentGear > 0) { CurrentGear--; _shiftTimer = ShiftTime; return; }
        GearDirection = -1;
        _shiftTimer = ShiftTime;
    }

    public void SetLowBeam(bool on) { LowBeamHeadlightsOn = on; ApplyLights(); }
    public void SetHighBeam(bool on) { HighBeamHeadlightsOn = on; ApplyLights(); }

    /// <summary>Inputs from code (a computer driver); the car stops reading the player's controls.</summary>
    public void SetInputs(float throttle, float brake, float steer, float handbrake = 0f, bool nitrous = false)
    {
        InputSource = VehicleInputSource.External;
        ThrottleInput = Math.Clamp(throttle, 0f, 1f);
        BrakeInput = Math.Clamp(brake, 0f, 1f);
        SteerInput = Math.Clamp(steer, -1f, 1f);
        HandbrakeInput = Math.Clamp(handbrake, 0f, 1f);
        NosInput = nitrous;
    }

    private void ApplyLights()
    {
        SetActiveAll(LowBeamLights, LowBeamHeadlightsOn);
        SetActiveAll(HighBeamLights, HighBeamHeadlightsOn);
    }

    private static void SetActiveAll(List<SceneObject> list, bool on)
    {
        foreach (var o in list) if (o is { IsDestroyed: false }) o.SetActive(on);
    }

    // ---- per frame: the player's controls ---------------------------------------------------

    protected override void Update()
    {
        if (InputSource != VehicleInputSource.Player) return;
        if (!CanControl)
        {
            ThrottleInput = BrakeInput = SteerInput = HandbrakeInput = 0;
            NosInput = false;
            Horn = false;
            return;
        }
        var input = DrivingInput.Read(Context);
        ThrottleInput = input.Throttle;
        BrakeInput = input.Brake;
        if (input.Steer != 0f) _keySteer = input.SteerFromKeys;
        if (input.SteerFromKeys) SteerInput = KeySteering.Next(input.Steer, Speed, Context.Time.DeltaTime);
        else KeySteering.Follow(SteerInput = input.Steer);
        HandbrakeInput = input.Handbrake;
        NosInput = input.Nitrous;
        var i = Context.Input;
        if (!AutomaticGear)
        {
            if (DrivingInput.ShiftUpPressed(i)) ShiftUp();
            if (DrivingInput.ShiftDownPressed(i)) ShiftDown();
        }
        if (DrivingInput.LowBeamPressed(i)) SetLowBeam(!LowBeamHeadlightsOn);
        if (DrivingInput.HighBeamPressed(i)) SetHighBeam(!HighBeamHeadlightsOn);
        Horn = DrivingInput.HornHeld(i);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeSpeed > 5f) Damage = MathF.Min(1f, Damage + (collision.RelativeSpeed - 5f) / 120f);
    }

    // ---- per fixed step: the drivetrain ------------------------------------------------------

    /// <summary>Torque at an rpm: a smooth hump peaking at <see cref="MaxEngineTorqueAtRPM"/>.</summary>
    public float TorqueAt(float rpm)
    {
        float peak = MathF.Max(MaxEngineTorqueAtRPM, 500f);
        float x = (rpm - peak) / (rpm < peak ? peak : MathF.Max(MaxEngineRPM - peak, 500f) * 1.6f);
        return MaxEngineTorque * MathF.Max(0.35f, 1f - x * x);
    }

    protected override void FixedUpdate()
    {
        var rb = Rigidbody ??= GetComponent<Rigidbody>();
        if (rb is null) return;
        float dt = Context.Time.FixedDeltaTime;
        var preset = DrivingSettings.Of(Context).CurrentPreset;
        var up = Transform.Up;
        var fwdAxis = Transform.Forward;
        var vel = rb.Velocity;
        float vF = Vector3.Dot(vel, fwdAxis);
        Speed = vel.Length() * 3.6f;
        ForwardSpeed = vF * 3.6f;

        float throttle = CanControl ? ThrottleInput : 0f;
        float brake = CanControl ? BrakeInput : 0f;
        float steer = CanControl ? SteerInput : 0f;
        // A car nobody drives holds still once nearly stopped.
        float handbrake = CanControl ? HandbrakeInput : (Speed < 5f ? 1f : 0f);
        // So does a car whose engine is off: a parking hold on every wheel, so that it stands on a slope too (the
        // handbrake alone holds only the share of the car that its own wheels carry).
        float parkingHold = (!CanControl || !EngineRunning) && Speed < 5f ? HandbrakeTorque : 0f;
        bool nosWanted = CanControl && NosInput;

        // Automatic gears also handle reverse: brake at a standstill backs up, gas at a standstill goes forward.
        // The player's brake held through a stop keeps the car standing a moment first, so braking for a turn
        // does not end in backing up.
        bool mayReverse = InputSource != VehicleInputSource.Player || BrakeHeldToReverse(brake, vF, dt);
        if (AutomaticGear)
        {
            if (GearDirection == 1 && brake > 0.1f && throttle < 0.1f && vF < 0.4f && mayReverse) { GearDirection = -1; CurrentGear = 0; }
            else if (GearDirection == -1 && throttle > 0.1f && vF > -0.4f) { GearDirection = 1; CurrentGear = 0; }
        }
        if (GearDirection == -1 && AutomaticGear) (throttle, brake) = (brake, throttle);
        if (!EngineRunning) throttle = 0f;

        // Engine speed follows the driven wheels through the gearbox, never below idle while running.
        float ratio = (GearDirection == 1 ? GearRatios[Math.Clamp(CurrentGear, 0, GearRatios.Length - 1)] : ReverseGearRatio) * FinalDriveRatio;
        // A driven wheel off the ground (over a kerb's edge, hung up beside a post) would spin free and hold the engine
        // at its limiter, so a wedged car could go neither on nor back: the drive goes to the driven wheels that touch
        // the ground, as a locking differential would.
        int driven = 0, drivenDown = 0;
        foreach (var w in AllWheels)
            if (IsDriven(w)) { driven++; if (w.WheelCollider.IsGrounded) drivenDown++; }
        bool onlyDown = drivenDown > 0 && drivenDown < driven;
        int pulling = onlyDown ? drivenDown : driven;
        bool Pulls(VehicleWheel w) => IsDriven(w) && (!onlyDown || w.WheelCollider.IsGrounded);
        float wheelW = 0;
        foreach (var w in AllWheels)
            if (Pulls(w)) wheelW += MathF.Abs(w.WheelCollider.AngularVelocity);
        if (pulling > 0) wheelW /= pulling;
        float fromWheels = wheelW * ratio * 60f / (2f * MathF.PI);
        if (EngineRunning)
        {
            // The clutch slips in first gear so the engine can rev up from a standstill.
            float launch = CurrentGear == 0 ? MinEngineRPM + throttle * (MaxEngineTorqueAtRPM - MinEngineRPM) * 0.8f : MinEngineRPM;
            float target = Math.Clamp(MathF.Max(fromWheels, launch), MinEngineRPM, MaxEngineRPM);
            EngineRPM = MathUtil.Lerp(EngineRPM, target, 1f - MathF.Exp(-12f * dt));
        }
        else EngineRPM = MathUtil.MoveTowards(EngineRPM, 0f, 3000f * dt);

        // The gearbox judges by road speed, so a spinning wheel does not make it hunt between gears.
        float radius = 0.34f, slip = 0f;
        foreach (var w in AllWheels)
            if (IsDriven(w)) { radius = w.WheelCollider.Radius; slip = MathF.Max(slip, w.WheelCollider.ForwardSlip); }
        float roadRpm(int gear) => MathF.Abs(vF) / radius * GearRatios[gear] * FinalDriveRatio * 60f / (2f * MathF.PI);
        _sinceShift += dt;
        if (AutomaticGear && GearDirection == 1 && _shiftTimer <= 0 && _sinceShift >= MinTimeBetweenShifts)
        {
            if (roadRpm(CurrentGear) > ShiftUpRPM && CurrentGear < GearRatios.Length - 1 && throttle > 0.05f) { CurrentGear++; _shiftTimer = ShiftTime; _sinceShift = 0; }
            else if (CurrentGear > 0 && roadRpm(CurrentGear) < ShiftDownRPM && roadRpm(CurrentGear - 1) < ShiftUpRPM * 0.85f) { CurrentGear--; _shiftTimer = ShiftTime; _sinceShift = 0; }
        }
        if (_shiftTimer > 0) _shiftTimer -= dt;

        // Power: torque curve, turbo, nitrous, damage, rev limiter and top speed.
        TurboSpool = MathUtil.MoveTowards(TurboSpool, UseTurbo && EngineRunning && throttle > 0.5f && EngineRPM > MaxEngineRPM * 0.35f ? 1f : 0f, dt * (throttle > 0.5f ? 1.5f : 3f));
        NosActive = UseNOS && nosWanted && EngineRunning && throttle > 0.1f && NosAmount > 0f;
        if (NosActive) NosAmount = MathF.Max(0f, NosAmount - dt / MathF.Max(NosDuration, 0.1f));
        else if (UseNOS) NosAmount = MathF.Min(1f, NosAmount + dt / MathF.Max(NosRefillTime, 0.1f));
        float boost = 1f + (UseTurbo ? TurboBoost * TurboSpool : 0f) + (NosActive ? NosBoost : 0f);
        bool tcsOn = TractionControl && preset.TractionControl;
        _tcs = tcsOn && slip > 0.15f ? MathF.Max(0.25f, _tcs - 5f * dt) : MathF.Min(1f, _tcs + 2f * dt);
        float engineTorque = TorqueAt(EngineRPM) * throttle * boost * (1f - Damage / 3f) * (tcsOn ? _tcs : 1f);
        if (EngineRPM >= MaxEngineRPM - 1f || IsShifting) engineTorque = 0f;
        float topSpeed = GearDirection == 1 ? MaxSpeed * (NosActive ? 1.1f : 1f) : MaxReverseSpeed;
        if (Speed >= topSpeed) engineTorque = 0f;
        else if (Speed > topSpeed - 5f) engineTorque *= (topSpeed - Speed) / 5f;
        float wheelTorque = pulling > 0 ? engineTorque * ratio * GearDirection / pulling : 0f;
        // Off the gas the engine holds the car back through the gearbox; the clutch is open while a gear changes.
        float engineDrag = EngineRunning && !IsShifting && driven > 0
            ? EngineBraking * MaxEngineTorque * (0.35f + 0.65f * EngineRPM / MaxEngineRPM) * ratio / driven * MathF.Max(0f, 1f - throttle * 4f)
            : 0f;

        // Steering narrows with speed; the drift preset turns into slides by itself.
        float lockAngle = MathUtil.Lerp(SteerAngle, HighSpeedSteerAngle, Speed / MathF.Max(MaxSpeed * 0.75f, 1f)) * preset.SteerSensitivity;
        // Keys are all or nothing: at speed they ask only for what the front tyres can hold.
        bool keyHelp = CanControl && InputSource == VehicleInputSource.Player && _keySteer;
        float wheelBase = WheelBase;
        float frontGrip = (FrontLeftWheel?.WheelCollider.TyreFriction ?? 1f) * preset.FrontSidewaysGrip;
        if (keyHelp) lockAngle = MathF.Min(lockAngle, KeySteering.GripLock(wheelBase, frontGrip, MathF.Abs(vF))) * (vF < -0.5f ? KeySteering.ReverseLock : 1f);
        float target2 = steer * lockAngle;
        if (preset.CounterSteer > 0 && MathF.Abs(vF) > 2f)
        {
            float slide = MathF.Atan2(Vector3.Dot(vel, Transform.Right), MathF.Abs(vF)) * MathUtil.Rad2Deg;
            target2 += Math.Clamp(slide * preset.CounterSteer, -SteerAngle, SteerAngle);
        }
        target2 = Math.Clamp(target2, -SteerAngle * 1.2f, SteerAngle * 1.2f);
        CurrentSteerAngle = MathUtil.MoveTowards(CurrentSteerAngle, target2, SteeringSpeed * SteerAngle * 2f * dt);

        foreach (var w in AllWheels)
        {
            var wc = w.WheelCollider;
            bool front = IsFront(w), rear = IsRear(w);
            wc.MotorTorque = Pulls(w) ? wheelTorque : 0f;
            wc.BrakeTorque = brake * BrakeTorque * (front ? 1.15f : 0.85f) + (rear || !front ? handbrake * HandbrakeTorque : 0f)
                + parkingHold + (IsDriven(w) ? engineDrag : 0f);
            wc.AntiLock = AntiLockBrakes && handbrake < 0.01f;
            wc.SteerAngle = front ? CurrentSteerAngle : 0f;
            wc.ForwardGrip = preset.ForwardGrip;
            wc.SidewaysGrip = front ? preset.FrontSidewaysGrip
                : preset.RearSidewaysGrip * MathUtil.Lerp(1f, preset.HandbrakeRearGrip, handbrake);
            // Lean tyres give a touch less side grip.
            wc.SidewaysGrip *= 1f - MathF.Min(MathF.Abs(w.Camber), 15f) / 150f;
        }

        // Body forces: anti-roll bars, downforce, air drag and yaw stability.
        AntiRoll(rb, FrontLeftWheel, FrontRightWheel, up);
        AntiRoll(rb, RearLeftWheel, RearRightWheel, up);
        float v2 = vel.LengthSquared();
        rb.AddForce(-up * Downforce * v2);
        if (v2 > 0.01f) rb.AddForce(-Vector3.Normalize(vel) * AirDrag * v2);
        float yawRate = Vector3.Dot(rb.AngularVelocity, up);
        rb.AddTorque(-up * yawRate * preset.YawStability * rb.Mass / 1000f * (1f - handbrake * 0.7f));
        if (keyHelp && MathF.Abs(vF) > 2f && preset.KeySlideDamping > 0f)
        {
            // What the front wheels ask for; yaw past it (or the other way) is the rear sliding out.
            float asked = vF * MathF.Tan(CurrentSteerAngle * MathUtil.Deg2Rad) / wheelBase;
            float kept = asked * yawRate > 0f ? asked : 0f;
            float over = MathF.Abs(yawRate) > MathF.Abs(kept) ? yawRate - kept : 0f;
            rb.AddTorque(-up * over * preset.KeySlideDamping * (1f - handbrake), ForceMode.Acceleration);
        }

        // Fuel, exhaust flame, brake lights, sound.
        if (EngineRunning && BurnFuel)
        {
            float load = 0.001f + throttle * EngineRPM / MaxEngineRPM;
            FuelTank = MathF.Max(0f, FuelTank - FuelConsumption * load * dt);
            if (FuelTank <= 0f) KillEngine();
        }
        if (UseExhaustFlame && EngineRunning && _lastThrottle > 0.5f && throttle < 0.1f && EngineRPM > MaxEngineRPM * 0.55f) _flameTime = 0.18f;
        if (_flameTime > 0) _flameTime -= dt;
        if (!EngineRunning || !UseExhaustFlame) _flameTime = 0;
        SetActiveAll(ExhaustFlames, ExhaustFlameActive);
        SetActiveAll(BrakeLights, brake > 0.1f);
        _lastThrottle = throttle;

        float rpm01 = EngineRPM / MaxEngineRPM;
        EngineSoundPitch = EngineRunning ? 0.55f + rpm01 * 1.45f : 0f;
        EngineSoundVolume = !EngineRunning ? 0f
            : throttle < 0.05f && rpm01 < 0.25f ? IdleEngineSoundVolume
            : MathUtil.Lerp(MinEngineSoundVolume, MaxEngineSoundVolume, MathF.Max(throttle, rpm01));
    }

    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float WheelBase
    {
        get
        {
            if (_wheelBase > 0f) return _wheelBase;
            if (FrontLeftWheel is null || RearLeftWheel is null) return 2.5f;
            return _wheelBase = MathF.Max(0.5f, MathF.Abs(FrontLeftWheel.Transform.LocalPosition.Z - RearLeftWheel.Transform.LocalPosition.Z));
        }
    }

    private bool BrakeHeldToReverse(float brake, float vF, float dt)
    {
        if (brake <= 0.1f) { _brakeFromRolling = false; _standingBrake = 0f; return false; }
        if (vF >= 0.4f) { _brakeFromRolling = true; _standingBrake = 0f; return false; }
        _standingBrake += dt;
        return !_brakeFromRolling || _standingBrake >= ReverseHoldSeconds;
    }

    private void AntiRoll(Rigidbody rb, VehicleWheel? left, VehicleWheel? right, Vector3 up)
    {
        if (left is null || right is null) return;
        var l = left.WheelCollider;
        var r = right.WheelCollider;
        float diff = (l.Compression * l.SuspensionDistance) - (r.Compression * r.SuspensionDistance);
        float f = diff * AntiRollStiffness;
        // The more compressed side is held up, the other pulled down, so the body leans less.
        if (l.IsGrounded) rb.AddForceAtPosition(up * f, left.Transform.Position);
        if (r.IsGrounded) rb.AddForceAtPosition(up * -f, right.Transform.Position);
    }
}
