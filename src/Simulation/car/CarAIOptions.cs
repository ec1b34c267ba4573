namespace Dragstrip.Simulation;

public class CarAIOptions
{
    /// <summary>Force the engine speed to the launch gear's shift point at the start.</summary>
    public bool perfectStart = true;
    /// <summary>Without a perfect start, launch at the launch gear's highest engine speed.</summary>
    public bool maxRPMStart;
}
