namespace VornBlast.Game; public static class GameInfo { public const string Name = "VornBlast.Game"; }
