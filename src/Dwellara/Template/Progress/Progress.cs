namespace Dwellara.Template.Progress;

/// <summary>A progress entity of the progress registry.</summary>
public class Progress
{
    public Progress(ProgressDynamicModel data)
    {
        Data = data;
    }

    public ProgressDynamicModel Data { get; }
}
