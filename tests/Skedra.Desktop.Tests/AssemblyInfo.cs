// Each test builds its own engine host and game context (carried by its flow), so tests run in parallel;
// the window tests share one virtual screen and join the ProcessServices collection with the others that
// change process-wide services.
