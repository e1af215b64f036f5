namespace CarpetRails.Data;

// The numbers are stored in save files; never renumber a kind.

public enum RailType
{
    A = 0, A2 = 1, A3 = 2, EL = 3, ER = 4, EEL = 5, EER = 6, F1 = 7, G2 = 8, H = 9,
    L = 10, NUp = 11, NDown = 12, P = 13, T = 14, G1 = 15, A1 = 16, F2 = 17,
}

public enum EnvType
{
    R0 = 0, R1 = 1, OT = 2, ST = 3, Juniper = 4, Sycamore = 5, Beech = 6,
    TrainStation = 7, cylinderPlatform = 8, PassangerPlatform = 9,
}

public enum TrainType
{
    A = 0, AA = 1, Voxel = 2, Wooden = 3,
}

public enum PlaygroundType
{
    PuzzleCarpet = 0, CarpetDull = 1, Lion = 2, Panda = 3,
}
