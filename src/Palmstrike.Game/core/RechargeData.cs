/// <summary>One charge step: from <see cref="time"/> seconds of charging on, the slap speed is multiplied by <see cref="multiplyValue"/>.</summary>
public sealed record class RechargeData
{
    public float time;

    public float multiplyValue;

    public RechargeData()
    {
    }

    public RechargeData(float time, float multiplyValue)
    {
        this.time = time;
        this.multiplyValue = multiplyValue;
    }
}
