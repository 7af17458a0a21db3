internal static class ShapeChecks
{
    public static void Run(AotChecks checks)
    {
    }
}
