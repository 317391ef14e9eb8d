namespace Glowette;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Log.Info("Glowette starting");
        return 0;
    }
}
