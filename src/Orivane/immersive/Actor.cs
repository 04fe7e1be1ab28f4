namespace Orivane.Immersive;

/// <summary>Boat model templates of the immersive scene.</summary>
public enum Model
{
    IMOCA = 0,
    MULTI50 = 1,
    MOD70 = 2,
}

/// <summary>One boat the immersive scene can show: which template it is made from and its conditions.</summary>
public sealed class Actor
{
    public string name = "Actor";
    public Model model = Model.IMOCA;
    /// <summary>Its model's simulation, once cloned (or a boat already in the scene).</summary>
    public BoatSimulation? boatSimulation;
    public PlayerData playerData = new();
}
