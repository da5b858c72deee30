namespace Velto.Server.Cluster;

/// <summary>One throttle's bucket for one key (an address, an account), shared by every node.</summary>
public interface IThrottleBucket : IGrainWithStringKey
{
    /// <summary>Takes a try; 0 when it may go ahead, otherwise the seconds until it may.</summary>
    Task<double> Take(double perMinute, int burst);
}
