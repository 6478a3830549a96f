// Each test runs real servers and sockets on real time; run them one at a time so a loaded CI machine
// (the other test assemblies run beside this one) cannot starve a match of its turn timers.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
