namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The channels of a <see cref="FigurePose"/>. Root values move and turn the whole body about the pelvis in
/// figure space. Pitch leans forward; a shoulder's roll and a hip's roll spread the limb outwards; a shoulder's
/// sweep turns the raised arm about the torso's vertical towards the figure's left; its twist turns the arm
/// about its own length before the rest. Elbows and wrists bend forward, knees backward; an ankle of 0 keeps the
/// foot level with the body, more points the toes down.
/// </summary>
internal static class PoseChannel
{
    public const int RootX = 0;
    public const int RootY = 1;
    public const int RootZ = 2;
    public const int RootPitch = 3;
    public const int RootYaw = 4;
    public const int RootRoll = 5;
    public const int TorsoPitch = 6;
    public const int TorsoYaw = 7;
    public const int TorsoRoll = 8;
    public const int HeadPitch = 9;
    public const int HeadYaw = 10;
    public const int HeadRoll = 11;
    public const int ShoulderPitchL = 12;
    public const int ShoulderRollL = 13;
    public const int ShoulderSweepL = 14;
    public const int ShoulderTwistL = 15;
    public const int ElbowL = 16;
    public const int WristL = 17;
    public const int ShoulderPitchR = 18;
    public const int ShoulderRollR = 19;
    public const int ShoulderSweepR = 20;
    public const int ShoulderTwistR = 21;
    public const int ElbowR = 22;
    public const int WristR = 23;
    public const int HipPitchL = 24;
    public const int HipRollL = 25;
    public const int KneeL = 26;
    public const int AnkleL = 27;
    public const int HipPitchR = 28;
    public const int HipRollR = 29;
    public const int KneeR = 30;
    public const int AnkleR = 31;
    public const int Count = 32;
}
