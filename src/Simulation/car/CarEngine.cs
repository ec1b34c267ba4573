/*
 * Advances one car's speed and engine speed by a fixed step. Setup must come first: it loads stats
 * and gears, then resets the state. RaceStarted turns the revs reached so far into wheelspin time
 * and queues the launch shift. Tick copies curr to prev and changes curr: outside the Started
 * state it only revs up or down, and in it nitro, wheelspin, shift, engine speed, acceleration and
 * speed follow in that order, each step reading what the earlier ones left. A shift in Tick gets
 * the grade stored at the end of the tick before.
 */
using System.Runtime.CompilerServices;

namespace Dragstrip.Simulation;

/// <summary>
/// Drive-train model of one simulated car: revving against a closed clutch before the start,
/// then launch wheelspin, graded shifts, shift pauses, nitro and a per-gear speed limit, one
/// fixed tick at a time. Each formula keeps its grouping: every product and quotient rounds.
/// </summary>
public class CarEngine
{
    /// <summary>A graded shift's starting acceleration factor and its linear decay time back to 1.</summary>
    public class ShiftFactor
    {
        public FInt value;
        /// <summary>s</summary>
        public FInt duration;

        public ShiftFactor(FInt value, FInt duration)
        {
            this.value = value;
            this.duration = duration;
        }
    }

    public Car car = null!;
    public CarInputFrame input = new();
    public CarEngineFrame prev;
    public CarEngineFrame curr;
    public StatGroup stats = new(215, 2679, 3174, 510, 3, 100);
    /// <summary>
    /// Indexed by gear. RevUp divides by the same entries, so changing entry 0 also changes how
    /// fast the engine revs before the start.
    /// </summary>
    public FInt[] gearFactors =
    [
        (FInt)13 / 10, (FInt)13 / 10, (FInt)11 / 10, (FInt)1, (FInt)7 / 10, (FInt)5 / 10, (FInt)3 / 10,
    ];
    /// <summary>
    /// ApplyShiftFactor relies on this order: very early, early, perfect, late.
    /// </summary>
    public ShiftFactor[] shiftFactors =
    [
        new((FInt)6 / 10, (FInt)3),
        new((FInt)8 / 10, (FInt)2),
        new((FInt)12 / 10, (FInt)2),
        new((FInt)7 / 10, (FInt)25 / 10),
    ];
    public CarGear[] gears = [];
    public FInt powerMultiplier = FInt.OneF;
    public int revPower;
    public FInt wheelspinBaseFactor = (FInt)8 / 10;
    public FInt baseNitroTime = (FInt)1;
    public Car.ShiftType currentPotentialShiftType;
    public FInt BaseRPM = (FInt)1000;
    public FInt MaxRPM = (FInt)8000;
    public int framesPlayed;
    public FInt initialSpeed = (FInt)2;
    public FInt baseShiftTime;
    public FInt minEarlyAccFactor = (FInt)7 / 10;
    public FInt minOverAccFactor = (FInt)1 / 10;
    public FInt accFactorBelowMinSpeed = (FInt)5 / 10;
    public FInt maxOverAccFactor = (FInt)61 / 100;
    public FInt accelerationMagicFactor = (FInt)130;
    public FInt revMagicFactor = (FInt)13 / 10;
    public FInt perfectWheelspinMult = (FInt)5 / 10;
    public FInt power;
    public FInt weight;
    public FInt grip;
    public FInt nitroPower;
    public FInt secondsInMinute = (FInt)60;
    public FInt startTime;

    public CarGear CurrentGear => gears[curr.gearIndex];
    public bool CanShiftUp => curr.gearIndex < gears.Length - 1;
    /// <summary>The number of gears, launch gear included.</summary>
    public int MaxGearIndex => gears.Length;

    public void Setup(CarEngineParams engineParams)
    {
        stats = engineParams.stats;
        powerMultiplier = engineParams.powerMultiplier;
        revPower = engineParams.revPower;
        baseNitroTime = (FInt)stats.nitroTime;
        baseShiftTime = (FInt)stats.gearbox / 1000;
        power = (FInt)stats.power;
        weight = (FInt)stats.weight;
        grip = (FInt)stats.grip;
        nitroPower = (FInt)stats.nitroPower;
        SetupEngine(engineParams.engineProfile);
        // Comes after baseNitroTime is set, because the fresh state takes its nitro supply from
        // it.
        Reset();
    }

    /// <summary>Loads the gear table, re-using the gear objects already there.</summary>
    public void SetupEngine(EngineProfile engineProfile)
    {
        int count = engineProfile.GearCount;
        if (gears.Length != count)
        {
            var resized = new CarGear[count];
            for (int i = 0; i < count; i++) resized[i] = i < gears.Length ? gears[i] : new CarGear();
            gears = resized;
        }
        // Kept gear objects are overwritten in place and a clone shares them, so loading a profile
        // here also changes the clone's gears.
        for (int i = 0; i < count; i++) gears[i].SetData(engineProfile.gearData[i]);
    }

    /// <summary>
    /// Leaves input, framesPlayed and startTime as they are.
    /// </summary>
    public void Reset()
    {
        curr = new CarEngineFrame
        {
            rpm = BaseRPM,
            nitroRemainingTime = baseNitroTime,
            shiftFactor = FInt.OneF,
            gearIndex = 0,
            shiftType = Car.ShiftType.VeryEarly,
        };
        currentPotentialShiftType = curr.shiftType;
        prev = curr;
    }

    /// <summary>
    /// Reads the current revs against the current gear's bands, so a forced engine speed must be
    /// set before this call, while the launch gear is still in.
    /// </summary>
    public void RaceStarted(FInt startTime)
    {
        CarGear g = CurrentGear;
        // Power 215, grip 3174 and weight 2679 give 215000 / 31.74 / 2679, about 2.53 s. With
        // perfectWheelspinMult at 0.5 a perfect launch keeps that and the worst doubles it.
        FInt w = ((power * 1000) / (grip / 100)) / weight;
        FInt m = GetInitialWheelspinTimeMultiplier(curr.rpm, g.minRPM, g.perfectRPM, g.perfectMaxRPM, g.maxRPM, perfectWheelspinMult);
        curr.wheelspinTime = w * m;
        input.shift = true;
        curr.speed = initialSpeed;
        this.startTime = startTime;
    }

    public void Tick(FInt deltaTime, FInt totalTime)
    {
        prev = curr;
        if (car.state == Car.State.Started)
        {
            // Once on, nitro burns until empty whatever the input says. The tick that switches it
            // on uses up no time, and the tick that empties it gets no nitro power, since the flag
            // drops before the acceleration is worked out.
            if (curr.nitroOn)
            {
                curr.nitroRemainingTime -= deltaTime;
                if (curr.nitroRemainingTime <= FInt.ZeroF) curr.nitroOn = false;
            }
            else if (input.nitro && curr.nitroRemainingTime > FInt.ZeroF)
            {
                curr.nitroOn = true;
            }

            // The tick in which the time runs out still gets the reduced factor, but its engine
            // speed no longer wobbles, because GetCurrentRPM sees the time already used up.
            if (curr.wheelspinTime > FInt.ZeroF)
            {
                curr.wheelspinFactor = wheelspinBaseFactor;
                curr.wheelspinTime -= deltaTime;
            }
            else
            {
                curr.wheelspinFactor = FInt.OneF;
            }

            // In a shift pause the engine speed, the acceleration and the shift factor's decay
            // stand still, and a shift request stays queued. The tick that shifts still
            // accelerates, in the new gear; the pause counts from the next one.
            if (curr.shiftTime <= FInt.ZeroF)
            {
                if (input.shift)
                {
                    input.shift = false;
                    ShiftUp(prev.shiftType);
                }

                if (curr.shiftFactorCurrentTime > FInt.ZeroF)
                {
                    // Fades linearly to 1: a very early shift starts at 0.6 for 3 s, so with 1.5 s
                    // left the factor is 0.8. The time is reduced afterwards, which gives the
                    // first tick the full 0.6.
                    curr.shiftFactor = MathFInt.Lerp(FInt.OneF, curr.shiftFactorBase, shiftDecayDivisor.Divide(curr.shiftFactorCurrentTime, curr.shiftFactorTime));
                    curr.shiftFactorCurrentTime -= deltaTime;
                }
                else
                {
                    curr.shiftFactor = FInt.OneF;
                }

                curr.rpm = GetCurrentRPM(totalTime, false);
                curr.acceleration = CalcAcceleration();
                curr.speed = curr.speed + (curr.acceleration * deltaTime);
            }
            else
            {
                curr.shiftTime -= deltaTime;
            }

            CarGear gear = CurrentGear;
            // Applies in shift pauses too. Excess speed is eased off, not cut: with a step of 0.02
            // s a tenth of it goes per tick, so 10 mph over becomes 9.
            if (curr.speed > gear.maxSpeed)
                curr.speed = MathFInt.Lerp(curr.speed, gear.maxSpeed, deltaTime * 5);
        }
        else if (input.throttle)
        {
            RevUp(deltaTime);
        }
        else
        {
            RevDown(deltaTime);
        }

        RefreshShiftType();
        curr.totalTime = totalTime;
        framesPlayed += 1;
    }

    /// <summary>
    /// Power 215 and weight 2679 in first gear, with the other factors at 1, give 215 * 1.3 * 130 /
    /// 2679, about 13.6 mph per second; wheelspin lowers that to about 10.9.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private FInt CalcAcceleration()
    {
        FInt p = curr.nitroOn ? power + nitroPower : power;
        FInt accelerationFactor = GetAccelerationFactor(curr.gearIndex);
        FInt gearFactor = GetGearFactor(curr.gearIndex);
        return weightDivisor.Divide(((((((p * accelerationFactor) * curr.shiftFactor) * curr.wheelspinFactor) * gearFactor)
                 * powerMultiplier) * accelerationMagicFactor), weight);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RefreshShiftType()
    {
        CarGear g = CurrentGear;
        FInt r = curr.rpm;
        Car.ShiftType type;
        if (r < g.earlyRPM) type = Car.ShiftType.VeryEarly;
        else if (r < g.goodRPM) type = Car.ShiftType.Early;
        else if (r < g.perfectRPM) type = Car.ShiftType.Good;
        else if (r < g.perfectMaxRPM) type = Car.ShiftType.Perfect;
        else type = Car.ShiftType.Late;
        curr.shiftType = type;
        currentPotentialShiftType = type;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FInt GetGearFactor(int gearNum) => gearFactors[Math.Clamp(gearNum, 0, 6)];

    /// <summary>
    /// The bands come from the current gear; gearNum only decides whether the top gear's rule
    /// applies.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FInt GetAccelerationFactor(int gearNum)
    {
        CarGear g = CurrentGear;
        FInt r = curr.rpm;
        if (r < g.goodRPM)
        {
            // Ramps from the base factor at minRPM to 1 at goodRPM: halfway, 0.7 becomes 0.85, and
            // 0.5 becomes 0.75.
            FInt baseFactor = curr.speed < g.minSpeed ? accFactorBelowMinSpeed : minEarlyAccFactor;
            FInt t = ClampedILerp(ref lowRpmDivisor, r, g.minRPM, g.goodRPM);
            return (t * (FInt.OneF - baseFactor)) + baseFactor;
        }
        if (r < g.perfectMaxRPM) return FInt.OneF;
        FInt over = ClampedILerp(ref overRpmDivisor, r, g.perfectMaxRPM, g.maxRPM);
        // Past the perfect window the factor falls to 0.1 at maxRPM. Halfway gives 0.55, but 0.355
        // in top gear, which starts from 0.61.
        FInt top = gearNum == gears.Length - 1 ? maxOverAccFactor : FInt.OneF;
        return ((FInt.OneF - over) * (top - minOverAccFactor)) + minOverAccFactor;
    }

    /// <summary>
    /// Speed is clamped to the gear's band: if 20 to 60 mph maps to 3000 to 7000 rpm, 40 mph gives
    /// 5000 and 70 mph gives 7000.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FInt GetRPMFromSpeed()
    {
        CarGear g = CurrentGear;
        return (ClampedILerp(ref speedSpanDivisor, curr.speed, g.minSpeed, g.maxSpeed) * (g.maxRPM - g.minRPM)) + g.minRPM;
    }

    /// <summary>While the wheels spin the engine speed wobbles ±300 rpm at 20 rad/s.</summary>
    public FInt GetCurrentRPM(FInt totalTime, bool forceNoWheelspin)
    {
        if (forceNoWheelspin || !(curr.wheelspinTime > FInt.ZeroF)) return GetRPMFromSpeed();
        // The driver's estimate and the engine's own step ask for the same angle within a tick.
        FInt angle = ((totalTime - startTime) * 20) * MathFInt.Rad2Deg;
        if (!sinCacheValid || sinCacheAngle != angle)
        {
            sinCacheAngle = angle;
            sinCacheValue = MathFInt.Sin(angle);
            sinCacheValid = true;
        }
        return GetRPMFromSpeed() + (sinCacheValue * 300);
    }

    // MathFInt.ClampedILerp with a prepared divisor.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static FInt ClampedILerp(ref FIntDivisor divisor, FInt val, FInt min, FInt max)
    {
        FInt c = MathFInt.Clamp(val, min, max);
        // The band must not be empty. The divisor comes by ref so that what it prepares stays in
        // the field for the next call.
        return divisor.Divide(c - min, max - min);
    }

    // Each division site keeps its divisor prepared; they are car and gear constants.
    private FIntDivisor weightDivisor, shiftDecayDivisor, lowRpmDivisor, overRpmDivisor, speedSpanDivisor;
    private FIntDivisor revGearDivisor, maxRpmDivisor, revDownDivisor;

    private bool sinCacheValid;
    private FInt sinCacheAngle, sinCacheValue;

    public void CalcRPM(FInt totalTime)
    {
        curr.rpm = GetCurrentRPM(totalTime, false);
    }

    /// <summary>
    /// Foresees Tick's countdown, so that CarAI can estimate the engine speed before the tick runs.
    /// </summary>
    public bool WillWheelspinEndThisTick(FInt deltaTime) => curr.wheelspinTime <= deltaTime;

    public bool ShiftUp() => ShiftUp(prev.shiftType);

    public bool ShiftUp(Car.ShiftType type)
    {
        if (curr.gearIndex >= gears.Length - 1) return false;
        // Leaving the launch gear is not graded, but it costs the same shift pause.
        if (curr.gearIndex == 0)
        {
            curr.gearIndex = 1;
        }
        else
        {
            ApplyShiftFactor(type);
            curr.gearIndex += 1;
        }
        // Must follow the gear change, as it maps the speed through the new gear's bands.
        FInt rpm = GetRPMFromSpeed();
        curr.rpm = rpm < BaseRPM ? BaseRPM : rpm;
        curr.shiftTime = baseShiftTime;
        return true;
    }

    // A good shift leaves whatever factor is decaying untouched.
    private void ApplyShiftFactor(Car.ShiftType type)
    {
        ShiftFactor? f = type switch
        {
            Car.ShiftType.VeryEarly => shiftFactors[0],
            Car.ShiftType.Early => shiftFactors[1],
            Car.ShiftType.Perfect => shiftFactors[2],
            Car.ShiftType.Late => shiftFactors[3],
            _ => null,
        };
        if (f == null) return;
        curr.shiftFactor = f.value;
        curr.shiftFactorBase = f.value;
        curr.shiftFactorTime = f.duration;
        curr.shiftFactorCurrentTime = f.duration;
    }

    /// <summary>
    /// With perfectMultiplier 0.5 the perfect window gives 1, minRPM and maxRPM give 2, and halfway
    /// to either gives 1.5.
    /// </summary>
    public static FInt GetInitialWheelspinTimeMultiplier(FInt rpm, FInt minRPM, FInt minPerfectRPM, FInt maxPerfectRPM, FInt maxRPM, FInt perfectMultiplier)
    {
        FInt p = perfectMultiplier;
        if (rpm < minPerfectRPM)
        {
            FInt t = MathFInt.ClampedILerp(rpm, minRPM, minPerfectRPM);
            return (FInt.OneF - (t * (FInt.OneF - p))) * 2;
        }
        if (rpm < maxPerfectRPM) return p * 2;
        FInt u = MathFInt.ClampedILerp(rpm, maxPerfectRPM, maxRPM);
        return ((u * (FInt.OneF - p)) + p) * 2;
    }

    /// <summary>
    /// The climb slows towards MaxRPM: revPower 100 in the launch gear at 4000 rpm gives 100 / 1.3
    /// * 0.5 * 1.3 * 60, about 3000 rpm per second.
    /// </summary>
    public void RevUp(FInt deltaTime)
    {
        FInt rpm = curr.rpm;
        rpm = rpm + ((((revGearDivisor.Divide((FInt)revPower, GetGearFactor(curr.gearIndex))) * maxRpmDivisor.Divide(MaxRPM - rpm, MaxRPM)) * revMagicFactor)
                     * (deltaTime * secondsInMinute));
        curr.rpm = MathFInt.Clamp(rpm, FInt.ZeroF, CurrentGear.maxRPM);
    }

    /// <summary>
    /// Falls at a constant rate: revPower 100 gives (20 + 50) * 60 = 4200 rpm per second, down to 0
    /// and not just to BaseRPM.
    /// </summary>
    public void RevDown(FInt deltaTime)
    {
        FInt rpm = curr.rpm - (((revDownDivisor.Divide((FInt)revPower, (FInt)5)) + 50) * (deltaTime * secondsInMinute));
        curr.rpm = rpm < FInt.ZeroF ? FInt.ZeroF : rpm;
    }

    public void ForceRPM(int rpm)
    {
        curr.rpm = (FInt)rpm;
        // Keeps the grade in step with the new speed; prev still holds the old one.
        RefreshShiftType();
    }

    public void DebugSetSpeed(FInt speed)
    {
        curr.speed = speed;
    }

    /// <summary>
    /// Frames are structs, so this copies the whole state, and a following ShiftUp() grades by the
    /// current tick.
    /// </summary>
    public void SetValuesToPrevious()
    {
        prev = curr;
    }

    /// <summary>Shallow copy: frames and scalars are copied, tables and the car are shared.</summary>
    public CarEngine Clone() => (CarEngine)MemberwiseClone();
}
