namespace Tarvell.Monetization;

/// <summary>
/// The fortune wheel's amounts and its turning. It turns at a steady speed until a stop is chosen,
/// passes the chosen angle once at full speed, brakes during the next turn and stops exactly on the
/// angle as it passes it again. The turning is written for steps of 1/60 s; the screen feeds it
/// fixed steps, so a long frame never jumps the narrow stop window.
/// </summary>
public sealed class FortuneWheel
{
    public const int Sectors = 8;
    public const float Step = 1f / 60f;
    public const float StartSpeed = 120f;
    public const float SlowestBrakingSpeed = 36f;
    public const float SpeedDropPerStep = 0.2f;
    public const float StopWindow = 2f;
    public const int DefaultVideoReward = 100;

    /// <summary>Which amount stands under the needle when the wheel stops at sector angle 45 × index.</summary>
    private static readonly int[] AmountPositionAtAngle = [2, 1, 0, 7, 6, 5, 4, 3];

    public FortuneWheel(int videoRewardQty)
    {
        this.videoRewardQty = videoRewardQty;
        rewardsList = Amounts(videoRewardQty);
        sectorsAngles = Angles();
        Reset();
    }

    public int videoRewardQty { get; }
    public IReadOnlyList<int> rewardsList { get; }
    public IReadOnlyList<float> sectorsAngles { get; }
    public float finalAngle { get; private set; }
    public float speed { get; private set; }

    /// <summary>The board's turn, degrees in [0, 360).</summary>
    public float currentAngle { get; private set; }

    public int firstRangeCount { get; private set; }
    public bool isInfiniteLoop { get; private set; }
    public bool useExtraLoop { get; private set; }
    public bool doStop { get; private set; }

    /// <summary>A stop was chosen and the wheel has come to rest on it.</summary>
    public bool IsStopped => useExtraLoop && !isInfiniteLoop && !doStop;

    /// <summary>
    /// The eight amounts from the base amount V: V plus and minus a growing fifth of V, in single
    /// precision and truncated, the factor growing separately for the even and the odd positions.
    /// </summary>
    public static List<int> Amounts(int v)
    {
        var amounts = new List<int>(Sectors);
        float even = 0.2f, odd = 0.2f;
        for (int i = 0; i < Sectors; i++)
        {
            if (i % 2 == 0)
            {
                amounts.Add(v + (int)(even * v));
                even += 0.2f;
            }
            else
            {
                amounts.Add(v - (int)(odd * v));
                odd += 0.2f;
            }
        }
        return amounts;
    }

    public static float[] Angles() => Enumerable.Range(0, Sectors).Select(i => (float)(i * (360 / Sectors))).ToArray();

    /// <summary>Index in the amount list of the sector shown at <paramref name="angle"/>, or -1 off the sector angles.</summary>
    public static int AmountPositionAt(float angle)
    {
        for (int i = 0; i < Sectors; i++)
            if (angle == i * (360 / Sectors)) return AmountPositionAtAngle[i];
        return -1;
    }

    /// <summary>The amount paid for a stop at <paramref name="angle"/>; any angle off the sectors pays 100.</summary>
    public int AmountAt(float angle) => AmountPositionAt(angle) is var position and >= 0 ? rewardsList[position] : 100;

    public void Reset()
    {
        currentAngle = 0f;
        doStop = false;
        speed = StartSpeed;
        firstRangeCount = 0;
        useExtraLoop = false;
        isInfiniteLoop = true;
    }

    /// <summary>Chooses sector <paramref name="index"/> as the stop; the wheel brakes once it has passed it.</summary>
    public void makeWheelStop(int index)
    {
        finalAngle = sectorsAngles[Math.Clamp(index, 0, Sectors - 1)];
        useExtraLoop = true;
    }

    private bool InWindow(float z) => finalAngle - StopWindow < z && z < finalAngle + StopWindow;

    /// <summary>One 1/60 s step of the turning; true on the step that brings the wheel to rest.</summary>
    public bool updateWheelAnim()
    {
        if (isInfiniteLoop && !doStop)
        {
            currentAngle = Turn(currentAngle, speed * Step);
            if (!useExtraLoop) return false;
            if (InWindow(currentAngle)) firstRangeCount++;
            else if (firstRangeCount > 0)
            {
                isInfiniteLoop = false;
                doStop = true;
            }
            return false;
        }
        if (!doStop) return false;
        currentAngle = Turn(currentAngle, speed * Step);
        if (speed > SlowestBrakingSpeed) speed -= SpeedDropPerStep;
        if (!InWindow(currentAngle)) return false;
        currentAngle = finalAngle;
        doStop = false;
        return true;
    }

    private static float Turn(float angle, float by)
    {
        float turned = (angle + by) % 360f;
        return turned < 0f ? turned + 360f : turned;
    }
}
