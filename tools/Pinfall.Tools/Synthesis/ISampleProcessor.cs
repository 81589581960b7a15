namespace Pinfall.Tools.Synthesis;

/// <summary>Something that turns a stream of samples into another, one sample at a time (filters, echoes).</summary>
public interface ISampleProcessor
{
    double Process(double input);
}
