namespace RoverRocket.Platform; public static class Placeholder {}
